/*
 * Builds the JSON reply body and sends it with its status and headers. Ok and Fail both go through
 * Write, which gets the bytes from Serialize. Serialize needs no HttpContext, so the same body can
 * also be made where no request object exists.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KickDuel.PlatformServer.Http;

/// <summary>Every reply is {"error": bool, "data": ...}; on error "data" is the reason as a text.</summary>
internal static class Envelope
{
    public const string JsonContentType = "application/json; charset=utf-8";

    public static Task Ok(HttpContext ctx, JsonNode? data) => Write(ctx, StatusCodes.Status200OK, false, data);

    public static Task Fail(HttpContext ctx, int status, string reason) => Write(ctx, status, true, JsonValue.Create(reason));

    public static async Task Write(HttpContext ctx, int status, bool error, JsonNode? data)
    {
        // Status and headers must be set before the body write, which starts the response and
        // freezes them.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = JsonContentType;
        ctx.Response.Headers.CacheControl = "no-store";
        var body = Serialize(error, data);
        // Counts UTF-8 bytes, not characters, so the length also holds for non-ASCII text.
        ctx.Response.ContentLength = body.Length;
        await ctx.Response.Body.WriteAsync(body).ConfigureAwait(false);
    }

    /// <summary>The reason of a refusal that has none of its own: what the status means.</summary>
    public static string ReasonOf(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "bad request",
        StatusCodes.Status404NotFound => "not found",
        StatusCodes.Status405MethodNotAllowed => "method not allowed",
        StatusCodes.Status408RequestTimeout => "request timed out",
        StatusCodes.Status411LengthRequired => "length required",
        StatusCodes.Status413PayloadTooLarge => "request too large",
        StatusCodes.Status414UriTooLong => "request line too long",
        StatusCodes.Status415UnsupportedMediaType => "unsupported media type",
        StatusCodes.Status431RequestHeaderFieldsTooLarge => "request headers too large",
        StatusCodes.Status505HttpVersionNotsupported => "HTTP version not supported",
        >= 500 => "internal error",
        _ => "request failed",
    };

    /// <summary>
    /// Both properties are present in every body: null data is written as JSON null, not left out.
    /// For example, true with "not found" gives {"error":true,"data":"not found"}, 33 bytes.
    /// </summary>
    public static byte[] Serialize(bool error, JsonNode? data)
    {
        using var buffer = new MemoryStream(128);
        // The inner block ends before ToArray because disposing the writer flushes its buffered
        // bytes into the stream; without that the result would lack them.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteBoolean("error", error);
            w.WritePropertyName("data");
            if (data is null)
            {
                w.WriteNullValue();
            }
            else
            {
                data.WriteTo(w);
            }

            w.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
