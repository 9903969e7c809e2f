using System.Collections.Immutable;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// Masks secret values in a reply body before it reaches a log line: the members "accessToken",
/// "password", "userpassword", "privateKey" and "code_verifier" at any depth, and form-style pairs of
/// the same names in a body that is not JSON.
/// </summary>
public static class ReplyRedactor
{
    public const string MASK = "***";

    private static readonly ImmutableArray<string> s_secretKeys = ["accessToken", "password", "userpassword", "privateKey", "code_verifier", "x-access-token"];

    public static bool IsSecretKey(string key) => s_secretKeys.Contains(key, StringComparer.OrdinalIgnoreCase);

    /// <summary>The body with every secret value replaced by "***".</summary>
    public static string Redact(string? body)
    {
        if (string.IsNullOrEmpty(body))
        {
            return string.Empty;
        }

        if (JsonHelper.TryParse(body, out var root) && root is not null)
        {
            return Mask(root) ? JsonHelper.ToJsonText(root) : body;
        }

        return s_secretPair.Replace(body, m => m.Groups["head"].Value + MASK);
    }

    /// <summary>
    /// As <see cref="Redact(string?)"/>; a login reply whose "data" is a text is the access token itself, so it is masked too.
    /// </summary>
    public static string Redact(API apiMode, string? body)
    {
        if (apiMode == API.Login && JsonHelper.TryParse(body, out var root) && root is JsonObject envelope
            && envelope[WGPHandler.DATA] is JsonValue data && data.GetValueKind() == System.Text.Json.JsonValueKind.String)
        {
            envelope[WGPHandler.DATA] = MASK;
            return JsonHelper.ToJsonText(envelope);
        }

        return Redact(body);
    }

    private static bool Mask(JsonNode node)
    {
        var changed = false;
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if (IsSecretKey(key))
                    {
                        obj[key] = MASK;
                        changed = true;
                    }
                    else if (obj[key] is { } child)
                    {
                        changed |= Mask(child);
                    }
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    if (item is not null)
                    {
                        changed |= Mask(item);
                    }
                }

                break;
        }

        return changed;
    }

    // "key": "value" or "key": value in broken JSON, and key=value in forms and query strings.
    [ProcessWide("a compiled pattern, the same for every device")]
    private static readonly Regex s_secretPair = new(
        """(?<head>"?\b(?:accessToken|password|userpassword|privateKey|code_verifier|x-access-token)\b"?\s*[:=]\s*)(?:"(?:[^"\\]|\\.)*"?|[^,&}\s]*)""",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
}
