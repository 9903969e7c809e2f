using System.Runtime.InteropServices;
using KickDuel.Desktop.Backend;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Window;
using KickDuel.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop;

internal static partial class DesktopApp
{
    private static int Play(DesktopOptions options, DeviceContext device, RaylibAudio audio, string? screen)
    {
        var store = WindowState.UserStore();
        var remembered = WindowState.Load(store);
        var host = new Host(device);
        var stats = new FrameStats();

        // Ctrl+C or a polite kill closes like the window's close button: state saved, everything unloaded.
        var stop = new StopRequest();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        using (var window = GameWindow.Open(options.Size ?? remembered.Size, hidden: false))
        {
            try
            {
                window.SetFullscreen(remembered.Fullscreen);
                audio.Open();
                (device.Renderer as RaylibRenderer)?.Fonts.Preload();
                LoadFirst(device, screen);
                while (!stop.Requested && !WindowShouldClose())
                {
                    window.Update();
                    stats.Begin();
                    host.Frame();
                    stats.End();
                }

                window.SettleSize();
                new WindowState(window.WindowedSize, window.IsFullscreen).Save(store);
            }
            finally
            {
                // Sounds, textures and fonts go while the device and the GL context still exist.
                audio.Dispose();
                (device.Renderer as IDisposable)?.Dispose();
            }
        }

        Log.Info(nameof(DesktopApp), "closed: " + stats.Summary());
        return ExitCodes.Ok;
    }
}
