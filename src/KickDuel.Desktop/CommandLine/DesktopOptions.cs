namespace KickDuel.Desktop.CommandLine;

/// <summary>What the program was asked to do.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultFrames = 30;

    public bool Help { get; init; }

    /// <summary>The screen to open first; null for the game's own first screen.</summary>
    public string? Screen { get; init; }

    /// <summary>Where to save the PNG; null to play.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = DefaultFrames;

    /// <summary>The window size asked for; null for the remembered (or default) size.</summary>
    public WindowSize? Size { get; init; }

    public bool IsScreenshot => ScreenshotPath is not null;
}
