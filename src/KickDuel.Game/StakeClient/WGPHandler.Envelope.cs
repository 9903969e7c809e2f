using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// Readers of the reply envelope {"error": bool, "data": ...}. None of them throws: a reply that is not
/// JSON fails with "Not found data", like one without "data".
/// </summary>
public sealed partial class WGPHandler
{
    public const string ERROR = "error";
    public const string DATA = "data";

    /// <summary>
    /// The one failure test: the reply failed when the JSON text of "error" is "true" or "data" is missing.
    /// The reason is the JSON text of "data" (a text keeps its quotes) or "Not found data".
    /// </summary>
    public static bool EnvelopeFailed(string? jData, out JsonNode? data, out string err)
    {
        data = null;
        err = string.Empty;
        if (!JsonHelper.TryParse(jData, out var root) || root is not JsonObject envelope)
        {
            err = NOT_FOUND_DATA;
            return true;
        }

        var hasData = envelope.TryGetPropertyValue(DATA, out data);
        if (JsonHelper.ToJsonText(JsonHelper.Member(envelope, ERROR)) == "true" || !hasData)
        {
            err = hasData ? JsonHelper.ToJsonText(data) : NOT_FOUND_DATA;
            data = null;
            return true;
        }

        return false;
    }

    /// <summary>A reason for a player's eyes: without the one pair of quote marks its JSON text has.</summary>
    public static string Unquoted(string text) =>
        text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;

    public static bool IsErr(string jData, out string err)
    {
        EnvelopeFailed(jData, out _, out err);
        return err.Length > 0;
    }

    /// <summary>The balance in "data", or -1 (with the reason in err) when no balance is known.</summary>
    public static float GetBalanceFloat(string jData, out string err)
    {
        if (EnvelopeFailed(jData, out var data, out err))
        {
            return -1.0f;
        }

        var result = JsonHelper.AsFloat(data, float.NaN);
        if (float.IsNaN(result))
        {
            err = NOT_FOUND_DATA;
            return -1.0f;
        }

        Log.Info(nameof(WGPHandler), result.ToString(CultureInfo.InvariantCulture));
        return result;
    }

    /// <summary>The "_id" of the record in "data", or empty (with the reason in err).</summary>
    public static string GetMatchID(string jData, out string err)
    {
        if (EnvelopeFailed(jData, out var data, out err))
        {
            return string.Empty;
        }

        if (!TryText(data, _id, out var id))
        {
            err = NOT_FOUND_DATA;
            return string.Empty;
        }

        return id;
    }

    /// <summary>A member that is a text (or a number or boolean, as its JSON text); false when missing or of another kind.</summary>
    internal static bool TryText(JsonNode? node, string key, out string text)
    {
        text = string.Empty;
        if (JsonHelper.Member(node, key) is not JsonValue value)
        {
            return false;
        }

        if (value.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
        {
            return false;
        }

        text = JsonHelper.AsText(value);
        return true;
    }
}
