using System.Globalization;
using System.Text.Json;

namespace KickDuel.Desktop.CommandLine;

/// <summary>The options file: one JSON object whose members are option names with text or number values.</summary>
internal static class OptionsFile
{
    public static IEnumerable<(string Name, string Value)> Read(string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new OptionsException($"options file {path} cannot be read: {e.Message}");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new OptionsException($"options file {path} must hold one JSON object, like {{\"size\": \"1280x720\"}}");
            }

            var values = new List<(string, string)>();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var value = member.Value.ValueKind switch
                {
                    JsonValueKind.String => member.Value.GetString()!,
                    JsonValueKind.Number => member.Value.GetRawText(),
                    _ => throw new OptionsException($"options file {path}, \"{member.Name}\": the value must be text or a number"),
                };
                values.Add((member.Name, value.ToString(CultureInfo.InvariantCulture)));
            }

            return values;
        }
    }
}
