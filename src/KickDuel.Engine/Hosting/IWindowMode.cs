namespace KickDuel.Engine.Hosting;

/// <summary>The window's fullscreen mode, as the game may switch it (the settings' switch).</summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }

    /// <summary>Switches between fullscreen and the window, the way the window's own keys do.</summary>
    void ToggleFullscreen();
}
