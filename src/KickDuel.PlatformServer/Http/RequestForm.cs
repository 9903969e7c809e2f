using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace KickDuel.PlatformServer.Http;

/// <summary>The posted form fields of a request; a body that is no form reads as an empty form.</summary>
internal sealed class RequestForm(IFormCollection? form)
{
    public static async Task<RequestForm> ReadAsync(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType)
        {
            return new RequestForm(null);
        }

        try
        {
            return new RequestForm(await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false));
        }
        catch (InvalidDataException)
        {
            throw PlatformRefusal.BadRequest("malformed form");
        }
    }

    public string? Get(string name) =>
        form is not null && form.TryGetValue(name, out StringValues v) && v.Count == 1 ? v[0] : null;

    /// <summary>The field's text, or a refusal naming the missing field.</summary>
    public string Require(string name) =>
        Get(name) is { Length: > 0 } v ? v : throw PlatformRefusal.BadRequest($"missing field \"{name}\"");
}
