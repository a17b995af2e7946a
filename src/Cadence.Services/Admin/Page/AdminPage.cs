/*
 * Wires the admin page into the web app: its services, its routes, and the checks that stand
 * before them. Home, sign-in and sign-out test the door themselves, while the routes under a
 * project share one endpoint filter that tests it for them. That filter leaves a Signed record in
 * the request's Items, and the project pages take it from there through SignedOf to fill and check
 * their forms. The door, with its count of failed sign-ins, and the project names are singletons,
 * so AddServices must have registered them before a request reaches these routes.
 */
using Cadence.Services.Storage;

namespace Cadence.Services.Admin.Page;

/// <summary>The studio's admin page: sign-in, then per project its configuration, feedback and analytics.</summary>
public static class AdminPage
{
    /// <summary>Failed sign-ins after which an address waits for the end of <see cref="AttemptWindow"/>.</summary>
    public const int FailuresPerWindow = 10;

    public static readonly TimeSpan AttemptWindow = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The token and the project list are read from the options once, here; a later change to the
    /// options object does not reach the door or the names.
    /// </summary>
    public static void AddServices(IServiceCollection services, ServicesOptions options, System.Data.Common.DbDataSource source, SqlDialect dialect, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(options);
        services.AddSingleton<IAnalyticsReports>(new AnalyticsReports(source, dialect));
        // One shared instance, because the failed sign-ins are counted across requests; a door
        // made per request would start each count again.
        services.AddSingleton(new AdminDoor(new AdminSession(options.AdminToken, clock), new FailedAttempts(clock, AttemptWindow, FailuresPerWindow)));
        services.AddSingleton(new ProjectNames(options.Projects.Select(p => (p.Key, p.Value.Name))));
    }

    /// <summary>
    /// A route added to the project group gets the filter's checks without further code; one mapped
    /// on app directly, as the first three are, must make its own.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(AdminPaths.Home, Home);
        app.MapPost(AdminPaths.SignIn, SignIn);
        app.MapPost(AdminPaths.SignOut, SignOut);

        // The order matters: admin switched off, then foreign origin, then session, then project.
        // An unknown project is thus reported to signed-in visitors only, and others get the
        // sign-in form whatever id they ask for.
        var project = app.MapGroup(AdminPaths.Project).AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var door = http.RequestServices.GetRequiredService<AdminDoor>();
            if (!door.Session.IsOn)
            {
                return Off();
            }

            // Only the origin of a POST is tested here. Its CSRF token sits in the body, which the
            // filter does not read, so a handler that changes something must call FormTokenMatches
            // itself, as ConfigPage does.
            var post = HttpMethods.IsPost(http.Request.Method);
            if (post && !AdminDoor.FromThisSite(http.Request))
            {
                return Html.Page("Refused", "<h1>Refused</h1><p class=\"error\">This form was sent from another site.</p>", status: StatusCodes.Status403Forbidden);
            }

            if (door.SignedIn(http.Request) is not { } cookie)
            {
                return SignInForm(StatusCodes.Status401Unauthorized, "Sign in to see this page.");
            }

            // Past this check a handler can rely on projectId being one of the configured
            // projects.
            var projectId = http.Request.RouteValues["projectId"] as string;
            var names = http.RequestServices.GetRequiredService<ProjectNames>();
            if (!names.Knows(projectId))
            {
                return Html.Page("Unknown project", "<h1>Unknown project</h1><p><a href=\"/admin\">All projects</a></p>", status: StatusCodes.Status404NotFound);
            }

            // Must be set before next runs, since the handlers read it back through SignedOf under
            // this same key.
            http.Items[typeof(Signed)] = new Signed(cookie, door.Session.FormToken(cookie));
            return await next(context);
        });

        ConfigPage.Map(project);
        FeedbackPageView.Map(project);
        AnalyticsPage.Map(project);
    }

    /// <summary>The session of a request that passed the door.</summary>
    public static Signed SignedOf(HttpContext context)
    {
        // Without the filter the entry is missing and the cast yields null, which the caller meets
        // at its first use of the result; call this from handlers of the project group.
        ArgumentNullException.ThrowIfNull(context);
        return (Signed)context.Items[typeof(Signed)]!;
    }

    /// <summary>
    /// Answers 200 with the sign-in form when there is no session, because this is the normal way
    /// in; the project filter answers 401 for the same state.
    /// </summary>
    private static IResult Home(HttpContext context, AdminDoor door, ProjectNames names)
    {
        if (!door.Session.IsOn)
        {
            return Off();
        }

        if (door.SignedIn(context.Request) is not { } cookie)
        {
            return SignInForm(StatusCodes.Status200OK, null);
        }

        // A list of one link would be a needless stop, so a single project leads straight to its
        // analytics.
        if (names.All.Count == 1)
        {
            return Html.SeeOther(AdminPaths.Section(names.All[0].Id, "analytics"));
        }

        // A project without a name is linked by its id. Names and ids come from settings and pass
        // through Html.E before they enter the markup.
        var list = names.All.Count == 0
            ? "<p class=\"note\">This server serves no project yet: add one under <code>Projects</code> in its settings.</p>"
            : "<ul>" + string.Concat(names.All.Select(p => $"<li><a href=\"{Html.E(AdminPaths.Section(p.Id, "analytics"))}\">{Html.E(p.Name.Length > 0 ? p.Name : p.Id)}</a> <span class=\"muted\">{Html.E(p.Id)}</span></li>")) + "</ul>";
        return Html.Page("Projects", "<h1>Projects</h1><div class=\"box\">" + list + "</div>" +
            "<form method=\"post\" action=\"" + AdminPaths.SignOut + "\">" + Html.Csrf(door.Session.FormToken(cookie)) + "<button type=\"submit\">Sign out</button></form>");
    }

    /// <summary>
    /// The block is tested before the body is read, so a blocked address is turned away even with
    /// the right token.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext context, AdminDoor door, CancellationToken cancellation)
    {
        if (!door.Session.IsOn)
        {
            return Off();
        }

        if (!AdminDoor.FromThisSite(context.Request))
        {
            return SignInForm(StatusCodes.Status403Forbidden, "This form was sent from another site.");
        }

        // Connections without a remote address share the empty key, and so share one count.
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
        if (door.FailedSignIns.IsBlocked(address))
        {
            return SignInForm(StatusCodes.Status429TooManyRequests, "Too many failed sign-ins from this address; try again in a few minutes.");
        }

        var form = await AdminDoor.ReadFormAsync(context.Request, cancellation);
        // A body that is not a form, or is too large, and a missing field count as failures just
        // like a wrong token.
        if (form is null || !form.TryGetValue(AdminPaths.TokenField, out var token) || !door.Session.TokenMatches(token.ToString()))
        {
            door.FailedSignIns.Failed(address);
            return SignInForm(StatusCodes.Status401Unauthorized, "That is not the admin token.");
        }

        // The cookie travels in the response headers, so it is added before the result is written.
        // The redirect then makes a page reload a GET instead of a second post of the token.
        door.SetCookie(context, door.Session.Issue());
        return Html.SeeOther(AdminPaths.Home);
    }

    private static async Task<IResult> SignOut(HttpContext context, AdminDoor door, CancellationToken cancellation)
    {
        if (!door.Session.IsOn)
        {
            return Off();
        }

        // The tests short-circuit from left to right: the body is read only for a signed-in
        // request of this site. A missing CSRF field becomes an empty string, which never equals
        // the computed token.
        if (!AdminDoor.FromThisSite(context.Request) || door.SignedIn(context.Request) is not { } cookie
            || await AdminDoor.ReadFormAsync(context.Request, cancellation) is not { } form
            || !door.Session.FormTokenMatches(cookie, form.GetValueOrDefault(AdminPaths.CsrfField).ToString()))
        {
            return Html.Page("Refused", "<h1>Refused</h1><p class=\"error\">Sign-out needs the page's own form.</p>", status: StatusCodes.Status403Forbidden);
        }

        AdminDoor.ClearCookie(context);
        return Html.SeeOther(AdminPaths.Home);
    }

    private static IResult Off() =>
        Html.Page("Admin is off", "<h1>Admin is off</h1><p>No admin token is set in this server's settings (<code>Services:AdminToken</code>).</p>", status: StatusCodes.Status403Forbidden);

    private static IResult SignInForm(int status, string? message)
    {
        // The 12 hours in the note are plain text; change them together with
        // AdminSession.Lifetime.
        var body = "<h1>Sign in</h1><div class=\"box\">" + (message is null ? "" : $"<p class=\"error\">{Html.E(message)}</p>") +
            "<form class=\"inline\" method=\"post\" action=\"" + AdminPaths.SignIn + "\"><label for=\"token\">Admin token</label>" +
            "<input type=\"password\" id=\"token\" name=\"" + AdminPaths.TokenField + "\" autocomplete=\"current-password\" required autofocus>" +
            "<button type=\"submit\" id=\"sign-in\">Sign in</button></form>" +
            "<p class=\"note\">The token is the <code>Services:AdminToken</code> of this server's settings. Signing in keeps you in for 12 hours on this browser.</p></div>";
        return Html.Page("Sign in", body, status: status);
    }
}

/// <summary>A signed-in request's cookie and the CSRF token of its forms.</summary>
public sealed record Signed(string Cookie, string FormToken);

/// <summary>The projects of the settings with their names for people, in the settings' order.</summary>
public sealed class ProjectNames(IEnumerable<(string Id, string Name)> projects)
{
    /// <summary>
    /// Copied at construction, so a lazy sequence such as the Select in AddServices is run once.
    /// </summary>
    public IReadOnlyList<(string Id, string Name)> All { get; } = [.. projects];

    /// <summary>
    /// Ids are compared exactly, case included; null is never known.
    /// </summary>
    public bool Knows(string? id) => id is not null && All.Any(p => p.Id == id);

    /// <summary>
    /// For an unknown id FirstOrDefault gives a tuple with a null Name, so the pattern fails and
    /// the id itself is returned, as it is for an empty name.
    /// </summary>
    public string NameOf(string id) => All.FirstOrDefault(p => p.Id == id).Name is { Length: > 0 } name ? name : id;
}
