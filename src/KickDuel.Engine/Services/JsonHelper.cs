using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KickDuel.Engine.Services;

/// <summary>
/// Lenient reading of JSON nodes, as the game's readers expect: a member that is missing or of the
/// wrong kind gives the fallback, a number given as text reads as a number and a number reads as text.
/// Nothing here throws on bad input.
/// </summary>
public static class JsonHelper
{
    /// <summary>Parses JSON text; false for text that is not JSON. The literal null parses to a null node.</summary>
    public static bool TryParse(string? text, out JsonNode? node)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            node = JsonNode.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The parsed node, or null for bad input (and for the literal null).</summary>
    public static JsonNode? Parse(string? text) => TryParse(text, out var node) ? node : null;

    /// <summary>The member of an object, or null when the node is not an object or has no such member.</summary>
    public static JsonNode? Member(JsonNode? node, string key) =>
        node is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? value : null;

    public static bool HasMember(JsonNode? node, string key) => node is JsonObject obj && obj.ContainsKey(key);

    /// <summary>A text value as it stands; a number or boolean as its JSON text; anything else the fallback.</summary>
    public static string AsText(JsonNode? node, string fallback = "")
    {
        if (node is not JsonValue value)
        {
            return fallback;
        }

        return value.GetValueKind() switch
        {
            JsonValueKind.String => value.TryGetValue<string>(out var text) ? text : fallback,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => ToJsonText(value),
            _ => fallback,
        };
    }

    /// <summary>A finite number, or a text that holds one (invariant culture); otherwise the fallback.</summary>
    public static double AsNumber(JsonNode? node, double fallback = 0) => TryAsNumber(node, out var number) ? number : fallback;

    public static float AsFloat(JsonNode? node, float fallback = 0) =>
        TryAsNumber(node, out var number) && Math.Abs(number) <= float.MaxValue ? (float)number : fallback;

    /// <summary>A whole number in range (12 and 12.0 and "12"); a fraction or an overflow gives the fallback.</summary>
    public static int AsInt(JsonNode? node, int fallback = 0) =>
        TryAsNumber(node, out var number) && number == Math.Floor(number) && number >= int.MinValue && number <= int.MaxValue
            ? (int)number
            : fallback;

    /// <summary>true/false, the texts "true"/"false" (any case) and "1"/"0", or a number (non-zero is true).</summary>
    public static bool AsBool(JsonNode? node, bool fallback = false)
    {
        if (node is not JsonValue value)
        {
            return fallback;
        }

        switch (value.GetValueKind())
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                return TryAsNumber(value, out var number) ? number != 0 : fallback;
            case JsonValueKind.String:
                var text = value.TryGetValue<string>(out var raw) ? raw.Trim() : string.Empty;
                if (bool.TryParse(text, out var flag))
                {
                    return flag;
                }

                return text switch
                {
                    "1" => true,
                    "0" => false,
                    _ => fallback,
                };
            default:
                return fallback;
        }
    }

    public static string MemberText(JsonNode? node, string key, string fallback = "") => AsText(Member(node, key), fallback);

    public static double MemberNumber(JsonNode? node, string key, double fallback = 0) => AsNumber(Member(node, key), fallback);

    public static float MemberFloat(JsonNode? node, string key, float fallback = 0) => AsFloat(Member(node, key), fallback);

    public static int MemberInt(JsonNode? node, string key, int fallback = 0) => AsInt(Member(node, key), fallback);

    public static bool MemberBool(JsonNode? node, string key, bool fallback = false) => AsBool(Member(node, key), fallback);

    /// <summary>
    /// The compact JSON text of a node: a text keeps its double quotes, a missing node is "null".
    /// Only what JSON requires is escaped, so the text stays readable when it is shown to the player.
    /// </summary>
    public static string ToJsonText(JsonNode? node)
    {
        if (node is null)
        {
            return "null";
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            node.WriteTo(writer);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static bool TryAsNumber(JsonNode? node, out double number)
    {
        number = 0;
        if (node is not JsonValue value)
        {
            return false;
        }

        var ok = value.GetValueKind() switch
        {
            JsonValueKind.Number => value.TryGetValue(out number) || double.TryParse(ToJsonText(value), NumberStyles.Float, CultureInfo.InvariantCulture, out number),
            JsonValueKind.String => value.TryGetValue<string>(out var text) && double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number),
            _ => false,
        };
        return ok && double.IsFinite(number);
    }
}
