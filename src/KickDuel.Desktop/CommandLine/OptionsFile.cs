using System.Globalization;
using System.Text.Json;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.CommandLine;

/// <summary>The options file: one JSON object whose members are option names with text or number values.</summary>
internal static class OptionsFile
{
    public static IEnumerable<(string Name, string Value)> Read(string path)
    {
        // The player named this file: it is refused, never moved aside.
        var bytes = CappedFile.Read(path, out var problem);
        if (bytes is null)
        {
            throw new OptionsException($"options file {path} {problem ?? "does not exist"}");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(WithoutBom(bytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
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

    // An editor may have saved the file with a byte-order mark, which the JSON reader does not take.
    private static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsMemory(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0);
}
