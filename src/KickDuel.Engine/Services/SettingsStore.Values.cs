using System.Text.Json.Nodes;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>Typed access. A stored value of another kind reads as a JSON reader would ("3" as 3, 3 as "3").</summary>
public sealed partial class SettingsStore
{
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
