/*
 * Wraps a body fragment in a complete styled page and sends it with restrictive headers. Write
 * encodes the title itself but inserts the body as markup, so callers must pass outside text
 * through E while building that fragment.
 */
using System.Net;
using System.Text;

namespace KickDuel.PlatformServer.Http;

/// <summary>The few HTML pages of the server: every outside text is encoded, no script, no framing.</summary>
internal static class HtmlPage
{
    /// <summary>
    /// Null becomes an empty string, so optional values can be passed directly.
    /// </summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? string.Empty);

    public static Task Write(HttpContext ctx, int status, string title, string body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        var h = ctx.Response.Headers;
        h.CacheControl = "no-store";
        h["X-Frame-Options"] = "DENY";
        h["X-Content-Type-Options"] = "nosniff";
        h["Referrer-Policy"] = "no-referrer";
        // Inline styles are allowed because the page carries its own style block; scripts, images
        // and other loads fall under default-src 'none'. Form posts still work, since default-src
        // does not govern form-action.
        h.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; frame-ancestors 'none'; base-uri 'none'";
        var page = new StringBuilder()
            .Append("<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">")
            .Append("<title>").Append(E(title)).Append("</title><style>")
            .Append("body{font-family:sans-serif;background:#1d3b2a;color:#f4f4f4;display:flex;justify-content:center;padding-top:10vh}")
            .Append("main{background:#2a5a3e;padding:2em;border-radius:12px;min-width:18em}")
            .Append("input{display:block;width:100%;margin:.4em 0 1em;padding:.5em;box-sizing:border-box}")
            .Append("button{padding:.6em 1.5em}.err{color:#ffb3b3}")
            .Append("</style></head><body><main><h1>").Append(E(title)).Append("</h1>")
            .Append(body)
            .Append("</main></body></html>");
        return ctx.Response.WriteAsync(page.ToString());
    }
}
