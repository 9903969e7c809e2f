/*
 * Draws a set number of frames in a hidden window and writes the last one as an image. Screenshot
 * opens the window, loads the first screen, steps the virtual clock and the host together, then
 * exports the picture and disposes the renderer while the window is still open. ScreenshotProblem
 * checks a path without writing anything; Screenshot does not call it.
 */
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Window;
using KickDuel.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop;

internal static partial class DesktopApp
{
    /// <summary>Virtual frame length of a screenshot run, so that a screenshot does not depend on the machine's speed.</summary>
    public const double ScreenshotFrame = 1.0 / 60;

    private static int Screenshot(DesktopOptions options, DeviceContext device, VirtualClock clock, string? screen, TextWriter error)
    {
        var path = Path.GetFullPath(options.ScreenshotPath!);
        var host = new Host(device);
        var stats = new FrameStats();
        bool saved;
        using (var window = GameWindow.Open(options.Size ?? WindowSize.Default, hidden: true))
        {
            try
            {
                LoadFirst(device, screen, options.Popup);
                for (var i = 0; i < options.Frames; i++)
                {
                    // The clock moves by the same step the host is given, so 60 frames are one
                    // virtual second.
                    clock.Advance(ScreenshotFrame);
                    stats.Begin();
                    host.Frame(ScreenshotFrame);
                    stats.End();
                }

                // Read back after the last frame was drawn and shown.
                var image = LoadImageFromScreen();
                // Both the export's result and the file's presence must hold, or the run ends in
                // Failure.
                saved = ExportImage(image, path) && File.Exists(path);
                UnloadImage(image);
            }
            finally
            {
                (device.Renderer as IDisposable)?.Dispose();
            }
        }

        if (!saved)
        {
            error.WriteLine($"error: --screenshot could not write {path}");
            return ExitCodes.Failure;
        }

        Log.Info(nameof(DesktopApp), $"saved {path} ({stats.Summary()})");
        return ExitCodes.Ok;
    }

    /// <summary>Null when a PNG can be written at the path; else why not.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            // A bare "shot.png" resolves against the current folder, which the folder check below
            // then tests.
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a valid path ({e.Message})";
        }

        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"{path}: the file name must end in .png";
        }

        // A folder can itself be named "shots.png", so the ending alone does not settle it.
        if (Directory.Exists(full))
        {
            return $"{path} is a folder";
        }

        var folder = Path.GetDirectoryName(full);
        return folder is not null && !Directory.Exists(folder) ? $"{path}: the folder {folder} does not exist" : null;
    }
}
