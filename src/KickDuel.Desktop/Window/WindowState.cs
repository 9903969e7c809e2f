using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Window;

/// <summary>The window's size (when windowed) and mode, remembered across runs in its own settings file.</summary>
internal sealed record WindowState(WindowSize Size, bool Fullscreen)
{
    public const string FileName = "window.json";

    private const string WidthKey = "window.width";
    private const string HeightKey = "window.height";
    private const string FullscreenKey = "window.fullscreen";

    public static readonly WindowState Default = new(WindowSize.Default, false);

    /// <summary>The window has its own file, so that it never races the game's settings over one file.</summary>
    public static SettingsStore UserStore(GameIdentity game) => new(Path.Combine(XdgFolders.Config(game), FileName));

    /// <summary>What was stored; an edited file with sizes out of range gives the default size.</summary>
    public static WindowState Load(SettingsStore store)
    {
        var w = store.GetInt(WidthKey, WindowSize.Default.Width);
        var h = store.GetInt(HeightKey, WindowSize.Default.Height);
        var size = w is >= WindowSize.Min and <= WindowSize.Max && h is >= WindowSize.Min and <= WindowSize.Max
            ? new WindowSize(w, h)
            : WindowSize.Default;
        return new WindowState(size, store.GetBool(FullscreenKey));
    }

    public bool Save(SettingsStore store)
    {
        store.SetInt(WidthKey, Size.Width);
        store.SetInt(HeightKey, Size.Height);
        store.SetBool(FullscreenKey, Fullscreen);
        return store.Save();
    }
}
