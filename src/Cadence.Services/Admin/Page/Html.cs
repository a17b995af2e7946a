using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Cadence.Services.Admin.Page;

/// <summary>The page's HTML pieces: encoding of everything that came from outside, and the one page frame.</summary>
public static class Html
{
    // Every script is out, and so is anything loaded from elsewhere: the page is text, forms and inline SVG.
    private const string Policy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    // All of Unicode passes as it is (the feedback is often Chinese); markup characters never do.
    private static readonly HtmlEncoder s_encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private const string Style = """
        :root { color-scheme: light; --ink: #241b35; --muted: #6b6280; --line: #ddd6ea; --accent: #5b3fa0; --bad: #b3261e; --good: #1d7a46; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 "DejaVu Sans", "Noto Sans", "Noto Sans CJK SC", sans-serif; color: var(--ink); background: #f7f5fb; }
        header { display: flex; align-items: center; gap: 24px; padding: 12px 32px; background: #2d1f4f; color: #fff; }
        header .brand { font-weight: bold; font-size: 17px; }
        header nav { display: flex; gap: 16px; flex: 1; }
        header a { color: #e6dcff; text-decoration: none; padding: 4px 2px; }
        header a.here { color: #fff; border-bottom: 2px solid #fff; }
        header form { margin: 0; }
        header button { background: transparent; color: #e6dcff; border: 1px solid #8c7bb8; }
        main { max-width: 1240px; margin: 0 auto; padding: 20px 32px 40px; }
        h1 { font-size: 22px; margin: 8px 0 16px; }
        h2 { font-size: 17px; margin: 22px 0 6px; }
        h2 .note { font-size: 14px; font-weight: normal; margin-left: 10px; }
        p.note, .note, .muted { color: var(--muted); }
        .box { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 16px 20px; margin: 12px 0; }
        .box h2:first-child { margin-top: 0; }
        .error { color: var(--bad); font-weight: bold; }
        .saved { color: var(--good); font-weight: bold; }
        label { font-weight: bold; }
        input[type=text], input[type=number], input[type=password], input[type=date] { font: inherit; padding: 5px 8px; border: 1px solid #b9b0cc; border-radius: 5px; }
        input.name { width: 260px; } input.value { width: 560px; } input.share { width: 90px; }
        button { font: inherit; padding: 6px 14px; border-radius: 5px; border: 1px solid var(--accent); background: var(--accent); color: #fff; cursor: pointer; }
        table { border-collapse: collapse; width: 100%; }
        th, td { text-align: left; padding: 6px 8px; border-bottom: 1px solid var(--line); vertical-align: top; }
        th { color: var(--muted); font-weight: normal; font-size: 13px; }
        td.content { white-space: pre-wrap; word-break: break-word; max-width: 520px; }
        dl.facts { margin: 0; display: grid; grid-template-columns: auto 1fr; gap: 0 10px; font-size: 13px; }
        dl.facts dt { color: var(--muted); } dl.facts dd { margin: 0; word-break: break-all; }
        form.inline { display: flex; gap: 12px; align-items: center; flex-wrap: wrap; }
        .plot { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: 8px; margin: 8px 0 4px; }
        .plot svg { display: block; width: 100%; height: auto; }
        .nodata { padding: 28px; text-align: center; color: var(--muted); background: #fff; border: 1px dashed var(--line); border-radius: 8px; }
        code { background: #efeaf7; padding: 1px 5px; border-radius: 4px; }
        """;

    /// <summary>Text from anywhere, safe inside an element or a quoted attribute.</summary>
    public static string E(string? text) => s_encoder.Encode(text ?? "");

    /// <summary>A whole page: the frame, the navigation of a project when there is one, and <paramref name="body"/>.</summary>
    public static IResult Page(string title, string body, PageFrame? frame = null, int status = StatusCodes.Status200OK)
    {
        var html = new StringBuilder(body.Length + 4096);
        html.Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        html.Append("<title>").Append(E(title)).Append(" · Cadence services</title><style>").Append(Style).Append("</style></head><body><header><span class=\"brand\">Cadence services</span><nav>");
        if (frame is not null)
        {
            if (frame.ProjectCount > 1)
            {
                html.Append("<a href=\"/admin\">Projects</a>");
            }

            foreach (var (section, label) in new[] { ("config", "Configuration"), ("feedback", "Feedback"), ("analytics", "Analytics") })
            {
                html.Append("<a href=\"").Append(AdminPaths.Section(frame.ProjectId, section)).Append('"')
                    .Append(section == frame.Section ? " class=\"here\"" : "").Append('>').Append(label).Append("</a>");
            }
        }

        html.Append("</nav>");
        if (frame?.FormToken is { } csrf)
        {
            html.Append("<form method=\"post\" action=\"").Append(AdminPaths.SignOut).Append("\">").Append(Csrf(csrf)).Append("<button type=\"submit\">Sign out</button></form>");
        }

        html.Append("</header><main>").Append(body).Append("</main></body></html>");
        return new HtmlResult(html.ToString(), status);
    }

    /// <summary>After a form: the browser asks for <paramref name="location"/> with GET, so a reload does not send the form again.</summary>
    public static IResult SeeOther(string location) => new SeeOtherResult(location);

    /// <summary>The hidden field every state-changing form carries.</summary>
    public static string Csrf(string token) => "<input type=\"hidden\" name=\"" + AdminPaths.CsrfField + "\" value=\"" + E(token) + "\">";

    private sealed class SeeOtherResult(string location) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = StatusCodes.Status303SeeOther;
            httpContext.Response.Headers.Location = location;
            httpContext.Response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        }
    }

    private sealed class HtmlResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            var response = httpContext.Response;
            response.StatusCode = status;
            response.ContentType = "text/html; charset=utf-8";
            response.Headers.ContentSecurityPolicy = Policy;
            response.Headers.XContentTypeOptions = "nosniff";
            response.Headers.CacheControl = "no-store";
            // Not "no-referrer": with it the browser sends "Origin: null" on the page's own forms, which the door refuses.
            response.Headers["Referrer-Policy"] = "same-origin";
            return response.WriteAsync(html, Encoding.UTF8);
        }
    }
}

/// <summary>What the frame needs to show a project's navigation and the sign-out button.</summary>
public sealed record PageFrame(string ProjectId, string Section, int ProjectCount, string? FormToken);
