/*
 * Shows the configuration pairs of one version of a project as a form, and saves the posted form.
 * Show takes the A/B pair out of the stored list and gives it a field of its own; Save turns that
 * field back into a pair, puts it before the rows and hands the whole list to the store once
 * PairRules finds no problem. Both draw through Render, so a refused save comes back with what was
 * typed. Render and Save are tied by numbered field names: name.N, value.N and remove.N belong to
 * one row.
 */
using System.Globalization;
using System.Text;
using Cadence.Services.Configuration;
using Cadence.Services.Storage;
using Microsoft.Extensions.Primitives;

namespace Cadence.Services.Admin.Page;

/// <summary>
/// A version's pairs as a form. The A/B split has a field of its own (group A's share in percent),
/// saved as the pair the game reads, "ABTest" = "A,B"; every other pair is a name/value row.
/// </summary>
public static class ConfigPage
{
    public const string ShareField = "ab_share";
    /// <summary>
    /// Shown when the address names no version, or one that cannot be read.
    /// </summary>
    public const int DefaultVersion = 100;

    /// <summary>The name of the pair the game draws its A/B groups from.</summary>
    public const string SplitKey = "ABTest";

    /// <summary>Blank rows offered under the pairs, for adding new ones without a script.</summary>
    private const int BlankRows = 3;

    /// <summary>
    /// The version is in the query when showing and in the path when saving. Both routes get their
    /// session check from the group's filter.
    /// </summary>
    public static void Map(RouteGroupBuilder project)
    {
        ArgumentNullException.ThrowIfNull(project);
        project.MapGet("/config", Show);
        project.MapPost("/config/{version}", Save);
    }

    /// <summary>The game's split value for group A's share: "30" makes "30,70".</summary>
    public static string SplitValue(int shareOfA) =>
        shareOfA.ToString(CultureInfo.InvariantCulture) + "," + (100 - shareOfA).ToString(CultureInfo.InvariantCulture);

    /// <summary>Group A's share of a stored split, when it is one the field can show.</summary>
    public static int? ShareOf(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Only the part before the first comma is read: "30,70" and "30" both give 30.
        // NumberStyles.None allows no sign, so "-5" fails to parse and only the upper bound needs
        // a test; "150,0" gives null.
        var first = value.Split(',')[0].Trim();
        return int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var share) && share <= 100 ? share : null;
    }

    private static async Task<IResult> Show(HttpContext context, string projectId, string? version, string? saved, IServiceStore store, ProjectNames names, CancellationToken cancellation)
    {
        var code = DefaultVersion;
        if (version is not null && !ConfigEndpoints.TryVersion(version, out code))
        {
            return Render(context, projectId, names, DefaultVersion, [], "", "The version code must be a whole number (1.0.3 is 103).", StatusCodes.Status400BadRequest);
        }

        var pairs = await store.GetConfigAsync(projectId, code, cancellation);
        // A split the field cannot show, such as "x,y", is not picked here and stays among the
        // rows, where it can still be seen and edited.
        var split = pairs.FirstOrDefault(p => p.Name == SplitKey && ShareOf(p.Value) is not null);
        // Compared by reference so that just the picked pair is dropped; a second pair of the same
        // name would stay visible as a row.
        var rows = pairs.Where(p => !ReferenceEquals(p, split)).ToList();
        var share = split is null ? "" : ShareOf(split.Value)!.Value.ToString(CultureInfo.InvariantCulture);
        // The mere presence of saved in the query brings the message; its value is not looked at.
        return Render(context, projectId, names, code, rows, share, saved is null ? null : "Saved. The game reads these pairs at its next start.", StatusCodes.Status200OK);
    }

    private static async Task<IResult> Save(HttpContext context, string projectId, string version, IServiceStore store, AdminDoor door, ProjectNames names, CancellationToken cancellation)
    {
        var signed = AdminPage.SignedOf(context);
        var form = await AdminDoor.ReadFormAsync(context.Request, cancellation);
        if (form is null)
        {
            return Html.Page("Not saved", $"<h1>Not saved</h1><p class=\"error\">The form is not a web form or is larger than {AdminDoor.MaxFormBytes / 1024} KB.</p>", status: StatusCodes.Status413PayloadTooLarge);
        }

        // The token is a form field, so the body has to be read first. This check must come before
        // anything is stored, as the group's filter does not make it.
        if (!door.Session.FormTokenMatches(signed.Cookie, form.GetValueOrDefault(AdminPaths.CsrfField).ToString()))
        {
            return Html.Page("Refused", "<h1>Refused</h1><p class=\"error\">The form's token is missing or wrong; reload the page and save again.</p>", status: StatusCodes.Status403Forbidden);
        }

        if (!ConfigEndpoints.TryVersion(version, out var code))
        {
            return Render(context, projectId, names, DefaultVersion, [], "", "The version code must be a whole number (1.0.3 is 103).", StatusCodes.Status400BadRequest);
        }

        var rows = new List<ConfigPair>();
        // Stops at the first missing number, so the rows must be numbered without gaps. Browsers
        // send empty text inputs too, so a blank row in the middle does not end the loop. The
        // bound leaves room for MaxPairs rows and the blank ones, with one to spare.
        for (var i = 0; i < PairRules.MaxPairs + BlankRows + 1 && form.TryGetValue("name." + i.ToString(CultureInfo.InvariantCulture), out var name); i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            var value = Field(form, "value." + index);
            var trimmed = name.ToString().Trim();
            // An unticked checkbox is not sent, so the field's presence alone means remove. A row
            // with both inputs cleared is dropped too, but a value without a name is kept, so that
            // PairRules sees it.
            if (form.ContainsKey("remove." + index) || (trimmed.Length == 0 && value.Length == 0))
            {
                continue;
            }

            rows.Add(new ConfigPair(trimmed, value));
        }

        var shareText = Field(form, ShareField).Trim();
        var pairs = new List<ConfigPair>(rows.Count + 1);
        string? problem = null;
        // An empty share adds no split pair, so saving with the field cleared drops the one that
        // was shown there.
        if (shareText.Length > 0)
        {
            if (int.TryParse(shareText, NumberStyles.None, CultureInfo.InvariantCulture, out var share) && share <= 100)
            {
                pairs.Add(new ConfigPair(SplitKey, SplitValue(share)));
            }
            else
            {
                problem = "Group A's share must be a whole number from 0 to 100.";
            }
        }

        pairs.AddRange(rows);
        // A bad share is reported first, and PairRules runs only when there is none. It gets the
        // split and the rows together, as they would be stored.
        problem ??= PairRules.Problem(pairs);
        if (problem is not null)
        {
            // Passes rows and not pairs: pairs already holds the split, which would then appear
            // both in its field and as a row.
            return Render(context, projectId, names, code, rows, shareText, "Not saved: " + problem, StatusCodes.Status400BadRequest, error: true);
        }

        await store.SetConfigAsync(projectId, code, pairs, cancellation);
        // Config already ends in a query, hence the "&". After the redirect a reload repeats the
        // GET, not the save.
        return Html.SeeOther(AdminPaths.Config(projectId, code) + "&saved=1");
    }

    /// <summary>
    /// A missing field reads as an empty string, and one sent several times as its values joined by
    /// commas.
    /// </summary>
    private static string Field(Dictionary<string, StringValues> form, string key) => form.GetValueOrDefault(key).ToString();

    /// <summary>
    /// The share is text, not a number, so that a refused entry such as "120" is shown again as
    /// typed.
    /// </summary>
    private static IResult Render(HttpContext context, string projectId, ProjectNames names, int version, List<ConfigPair> rows, string share, string? message, int status, bool error = false)
    {
        var signed = AdminPage.SignedOf(context);
        var v = version.ToString(CultureInfo.InvariantCulture);
        var html = new StringBuilder();
        html.Append("<h1>Configuration · ").Append(Html.E(names.NameOf(projectId))).Append("</h1>");
        html.Append("<form class=\"inline box\" method=\"get\" action=\"").Append(Html.E(AdminPaths.Section(projectId, "config"))).Append("\">")
            .Append("<label for=\"version\">Version code</label><input type=\"number\" id=\"version\" name=\"version\" min=\"0\" value=\"").Append(v).Append("\">")
            .Append("<button type=\"submit\">Show</button><span class=\"note\">The game's version without its dots: 1.0.3 is 103.</span></form>");
        if (message is not null)
        {
            html.Append("<p class=\"").Append(error ? "error" : "saved").Append("\">").Append(Html.E(message)).Append("</p>");
        }

        // The version is part of the form's address, so Save writes the version that was shown,
        // even if the number in the form above has been changed since.
        html.Append("<form method=\"post\" action=\"").Append(Html.E(AdminPaths.SaveConfig(projectId, version))).Append("\">").Append(Html.Csrf(signed.FormToken));
        html.Append("<div class=\"box\"><h2>A/B split of version ").Append(v).Append("</h2><p><label for=\"ab\">Group A's share (%)</label> ")
            .Append("<input class=\"share\" type=\"number\" id=\"ab\" name=\"").Append(ShareField).Append("\" min=\"0\" max=\"100\" value=\"").Append(Html.E(share)).Append("\"> ")
            .Append("<span class=\"note\">New players join group A with this chance, the rest group B; empty gives 50/50. ")
            .Append("It is saved as the pair <code>").Append(SplitKey).Append("</code> = <code>A,B</code> in percent, e.g. <code>30,70</code>.</span></p></div>");
        html.Append("<div class=\"box\"><h2>Pairs of version ").Append(v).Append("</h2><table><tr><th>Name</th><th>Value</th><th>Remove</th></tr>");
        // Two pairs give rows 0 to 4, the last three blank. Save walks the same numbers, so keep
        // them consecutive from zero.
        for (var i = 0; i < rows.Count + BlankRows; i++)
        {
            var (name, value) = i < rows.Count ? (rows[i].Name, rows[i].Value) : ("", "");
            var index = i.ToString(CultureInfo.InvariantCulture);
            html.Append("<tr><td><input class=\"name\" type=\"text\" name=\"name.").Append(index).Append("\" value=\"").Append(Html.E(name)).Append("\" maxlength=\"").Append(PairRules.MaxNameLength).Append("\"></td>")
                .Append("<td><input class=\"value\" type=\"text\" name=\"value.").Append(index).Append("\" value=\"").Append(Html.E(value)).Append("\"></td><td>");
            // A blank row has nothing to remove; left empty, it is skipped on saving.
            if (i < rows.Count)
            {
                html.Append("<input type=\"checkbox\" name=\"remove.").Append(index).Append("\" aria-label=\"remove\">");
            }

            html.Append("</td></tr>");
        }

        html.Append("</table><p class=\"note\">Fill a blank row to add a pair; tick Remove to drop one. Names are letters, digits, '_', '-' or '.'; values may not hold quotes or backslashes. ")
            .Append("Several values are written comma-separated.</p><button type=\"submit\" id=\"save\">Save version ").Append(v).Append("</button></div></form>");
        return Html.Page("Configuration", html.ToString(), new PageFrame(projectId, "config", names.All.Count, signed.FormToken), status);
    }
}
