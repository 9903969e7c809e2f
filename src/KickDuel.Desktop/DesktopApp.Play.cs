using System.Runtime.InteropServices;
using KickDuel.Desktop.Backend;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Window;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Testing;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop;

internal static partial class DesktopApp
{
    private static int Play(DesktopOptions options, DeviceContext device, RaylibAudio audio, string? screen, Func<string?>? startServers, TextWriter error)
    {
        var store = WindowState.UserStore(device.Game);
        var remembered = WindowState.Load(store);
        var host = new Host(device);
        var stats = new FrameStats();
        var midShot = options.ShotScreenshotPath is null ? null : new MidShotCue();

        // Ctrl+C or a polite kill closes like the window's close button: state saved, everything unloaded.
        var stop = new StopRequest();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        int? ended = null;
        using (var window = GameWindow.Open(options.Size ?? remembered.Size, hidden: false))
        {
            try
            {
                window.SetFullscreen(remembered.Fullscreen);
                audio.Open();
                (device.Renderer as RaylibRenderer)?.Fonts.Preload();
                // Closed before the servers answered: the window's state is still kept, no game ran.
                ended = startServers is null ? null : AwaitServers(startServers, window, (RaylibRenderer)device.Renderer, stop, error);
                if (ended is null)
                {
                    LoadFirst(device, screen);
                    while (!stop.Requested && !WindowShouldClose())
                    {
                        window.Update();
                        stats.Begin();
                        host.Frame();
                        stats.End();
                        if (midShot is not null && device.Run(midShot.Due))
                        {
                            SaveMidShot(options.ShotScreenshotPath!);
                        }
                    }
                }

                window.SettleSize();
                new WindowState(window.WindowedSize, window.IsFullscreen).Save(store);
                if (ended is null)
                {
                    Closing(device);
                }
            }
            finally
            {
                // Sounds, textures and fonts go while the device and the GL context still exist.
                audio.Dispose();
                (device.Renderer as IDisposable)?.Dispose();
            }
        }

        Log.Info(nameof(DesktopApp), "closed: " + stats.Summary());
        return ended ?? ExitCodes.Ok;
    }

    /// <summary>What the game says to the platform as the window closes, given a moment to arrive.</summary>
    private static void Closing(DeviceContext device)
    {
        device.Run(() => Game.StakeClient.StakeFlow.Instance.WindowClosing());
        device.Http.WaitForReplies(TimeSpan.FromSeconds(2));
        device.Run(() => Game.StakeClient.WGPStorage.Instance.ReleaseLiveLock());
    }

    /// <summary>The frame just drawn, read back from the window; a failure is logged and play goes on.</summary>
    private static void SaveMidShot(string path)
    {
        var full = Path.GetFullPath(path);
        var image = LoadImageFromScreen();
        var saved = ExportImage(image, full) && File.Exists(full);
        UnloadImage(image);
        if (saved)
        {
            Log.Info(nameof(DesktopApp), $"shot screenshot saved {full}");
        }
        else
        {
            Log.Warning(nameof(DesktopApp), $"shot screenshot could not write {full}");
        }
    }
}
