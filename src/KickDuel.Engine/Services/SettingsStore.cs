using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;


/// <summary>
/// The persistent key-value store: one JSON object in the user's config folder. Reads and writes work
/// on memory; <see cref="Save"/> makes them durable with an atomic replace. A file that cannot be read is
/// moved aside (settings.json.bad-N) so that nothing the player had is overwritten, and defaults are used;
/// so is one larger than <see cref="CappedFile.MaxBytes"/> or a directory in its place.
/// Secrets do not belong here; they go to the secure store.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly JsonObject _values;

    public SettingsStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        _values = Load(FilePath);
    }

    /// <summary>The store of the freedesktop rules: $XDG_CONFIG_HOME/NAME/settings.json or ~/.config/NAME/settings.json.</summary>
    public static SettingsStore ForUser(GameIdentity game) => new(Path.Combine(XdgFolders.Config(game), FileName));

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes every value to the file; false (with a log line) when the file cannot be written.</summary>
    public bool Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, WriteJson, ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(SettingsStore), $"cannot save {FilePath}: {e.Message}");
            return false;
        }
    }

    // Indented and with only the escapes JSON needs, so that a person can read and edit the file.
    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _values.WriteTo(writer);
    }

    private static JsonObject Load(string path)
    {
        var bytes = CappedFile.Read(path, out var problem);
        if (bytes is null && problem is null)
        {
            return [];
        }

        string reason;
        try
        {
            if (bytes is null)
            {
                reason = problem!;
            }
            else if (JsonNode.Parse(bytes) is JsonObject loaded)
            {
                // Duplicate keys only surface when the members are first touched.
                _ = loaded.Count;
                return loaded;
            }
            else
            {
                reason = "not a JSON object";
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            reason = e.Message;
        }

        try
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Warning(nameof(SettingsStore), $"{path} is unreadable ({reason}); moved it to {aside} and using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(SettingsStore), $"{path} is unreadable ({reason}) and could not be moved aside ({e.Message}); using defaults");
        }

        return [];
    }

    // Typed access. A stored value of another kind reads as a JSON reader would ("3" as 3, 3 as "3").
    public string GetString(string key, string defaultValue = "") => JsonHelper.AsText(Value(key), defaultValue);

    public int GetInt(string key, int defaultValue = 0) => JsonHelper.AsInt(Value(key), defaultValue);

    public float GetFloat(string key, float defaultValue = 0) => JsonHelper.AsFloat(Value(key), defaultValue);

    public bool GetBool(string key, bool defaultValue = false) => JsonHelper.AsBool(Value(key), defaultValue);

    public void SetString(string key, string value) => _values[key] = JsonValue.Create(value);

    public void SetInt(string key, int value) => _values[key] = JsonValue.Create(value);

    public void SetBool(string key, bool value) => _values[key] = JsonValue.Create(value);

    /// <summary>Stores a finite float; NaN and infinities have no JSON form and are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning(nameof(SettingsStore), $"refused a non-finite value for \"{key}\"");
            return;
        }

        _values[key] = JsonValue.Create(value);
    }

    private JsonNode? Value(string key) => _values.TryGetPropertyValue(key, out var value) ? value : null;
}
