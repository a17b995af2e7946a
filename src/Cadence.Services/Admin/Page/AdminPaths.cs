/*
 * Holds the admin page's routes, link builders and shared field names, so that the mapped routes,
 * the links and the posted forms agree.
 */
using System.Globalization;

namespace Cadence.Services.Admin.Page;

/// <summary>The page's addresses, all under the cookie's path.</summary>
public static class AdminPaths
{
    public const string Home = "/admin";
    public const string SignIn = "/admin/sign-in";
    public const string SignOut = "/admin/sign-out";
    /// <summary>
    /// The filter in AdminPage and the page handlers look the id up by this parameter name.
    /// </summary>
    public const string Project = "/admin/projects/{projectId}";
    public const string TokenField = "token";
    public const string CsrfField = "csrf";

    public static string Section(string projectId, string section) => "/admin/projects/" + Uri.EscapeDataString(projectId) + "/" + section;

    public static string Config(string projectId, int version) =>
        Section(projectId, "config") + "?version=" + version.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Section escapes the project id alone, so this slash survives: "a b" and 103 give
    /// /admin/projects/a%20b/config/103.
    /// </summary>
    public static string SaveConfig(string projectId, int version) =>
        Section(projectId, "config/") + version.ToString(CultureInfo.InvariantCulture);
}
