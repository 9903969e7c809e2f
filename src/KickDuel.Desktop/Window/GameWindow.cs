using KickDuel.Desktop.Backend;
using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop.Window;

/// <summary>
/// The one raylib window: resizable, vsync, "KickDuel". Fullscreen is borderless (it works without a
/// window manager and does not change the video mode), toggled with Alt+Enter or F11.
/// </summary>
internal sealed class GameWindow : IWindowMode, IDisposable
{
    public const string Title = "KickDuel";

    private bool _open;
    private bool _toggleAsked;

    private GameWindow(WindowSize windowed)
    {
        WindowedSize = windowed;
    }

    /// <summary>The last size the window had while not fullscreen.</summary>
    public WindowSize WindowedSize { get; private set; }

    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static GameWindow Open(WindowSize size, bool hidden)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = hidden ? ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(size.Width, size.Height, Title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no OpenGL?)");
        }

        // Escape belongs to the game (it closes popups), not to the window.
        SetExitKey(KeyboardKey.Null);
        var window = new GameWindow(size) { _open = true };
        if (!hidden)
        {
            WindowIcon.Apply();
            SetWindowMinSize(WindowSize.Min, WindowSize.Min);
            window.FitMonitor();
            var refresh = GetMonitorRefreshRate(GetCurrentMonitor());
            SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);
        }

        return window;
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            SwitchMode();
        }
    }

    /// <summary>Once a frame: the fullscreen keys, and the windowed size to remember.</summary>
    public void Update()
    {
        var asked = _toggleAsked;
        _toggleAsked = false;
        if (asked != (IsKeyPressed(KeyboardKey.F11) || (IsKeyPressed(KeyboardKey.Enter) && RaylibInput.AltDown())))
        {
            SwitchMode();
        }

        TakeWindowedSize();
    }

    /// <summary>At close: takes in window events not seen yet, so a resize just before the end is remembered too.</summary>
    public void SettleSize()
    {
        PollInputEvents();
        TakeWindowedSize();
    }

    /// <summary>The game's switch: done with the keys at the next <see cref="Update"/>, between frames, where the keys do it.</summary>
    public void ToggleFullscreen() => _toggleAsked = !_toggleAsked;

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            CloseWindow();
        }
    }

    /// <summary>A size remembered from a larger monitor is cut down to this one.</summary>
    private void FitMonitor()
    {
        var monitor = GetCurrentMonitor();
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (mw < WindowSize.Min || mh < WindowSize.Min || (WindowedSize.Width <= mw && WindowedSize.Height <= mh))
        {
            return;
        }

        WindowedSize = new WindowSize(Math.Min(WindowedSize.Width, mw), Math.Min(WindowedSize.Height, mh));
        SetWindowSize(WindowedSize.Width, WindowedSize.Height);
        SetWindowPosition((mw - WindowedSize.Width) / 2, (mh - WindowedSize.Height) / 2);
    }

    private void TakeWindowedSize()
    {
        if (!IsFullscreen && GetScreenWidth() >= WindowSize.Min && GetScreenHeight() >= WindowSize.Min)
        {
            WindowedSize = new WindowSize(GetScreenWidth(), GetScreenHeight());
        }
    }

    /// <summary>The one way the mode changes: the keys, the remembered mode at start and the settings' switch.</summary>
    private void SwitchMode()
    {
        ToggleBorderlessWindowed();
        Log.Info(nameof(GameWindow), IsFullscreen ? "fullscreen" : "windowed");
    }
}
