using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Scene;

/// <summary>
/// Screens are named layout functions that build an object tree. <see cref="Load"/> only requests:
/// the host carries it out at the start of the next frame, destroying the old screen's objects
/// (except those kept across screens) before it builds the new one.
/// </summary>
public sealed class ScreenManager
{
    private readonly DeviceContext _device;
    private readonly Dictionary<string, Action> _layouts = new(StringComparer.Ordinal);
    private string? _pending;

    internal ScreenManager(DeviceContext device)
    {
        _device = device;
    }

    public string? Current { get; private set; }

    public string? Pending => _pending;

    /// <summary>Times a screen was built (tests tell reloads apart with it).</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => _layouts.Keys.Order(StringComparer.Ordinal);

    public event Action<string>? Loaded;

    public void Register(string name, Action layout) => _layouts[name] = layout;

    public bool Exists(string name) => _layouts.ContainsKey(name);

    public void Load(string name)
    {
        if (!_layouts.ContainsKey(name))
        {
            Log.Error(nameof(ScreenManager), $"no screen named '{name}'; screens: {string.Join(", ", Names)}");
            return;
        }

        _pending = name;
    }

    /// <summary>Builds a pending screen now (the host calls it at its safe point).</summary>
    internal void ProcessPending()
    {
        if (_pending is null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        _device.Sequences.ClearFinished();
        _device.World.DestroyScreenObjects();
        Current = name;
        LoadCount++;
        Log.Info(nameof(ScreenManager), $"screen {name}");
        _layouts[name]();

        // Hidden popups get no first run until shown: the whole screen is checked once it is built.
        RequiredParts.CheckAll(_device.World);
        Loaded?.Invoke(name);
    }
}
