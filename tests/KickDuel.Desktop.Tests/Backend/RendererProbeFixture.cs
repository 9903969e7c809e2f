/*
 * Runs the desktop program for 20 frames at 640 x 360 with the probe installed, and keeps the exit
 * code, error text, probe and picture for the tests. The work waits in a Lazy until Get is first
 * read, so constructing the fixture opens no window.
 */
using KickDuel.Desktop.CommandLine;

namespace KickDuel.Desktop.Tests.Backend;

/// <summary>Renders the probe once through the program's screenshot path, on first use.</summary>
public sealed class RendererProbeFixture : IDisposable
{
    public const int Frames = 20;

    private readonly Lazy<Result> _result;
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-probe-").FullName;

    public RendererProbeFixture()
    {
        _result = new Lazy<Result>(Render);
    }

    internal Result Get => _result.Value;

    public void Dispose()
    {
        // Reading Value here without this check would start a render just to throw it away.
        if (_result.IsValueCreated)
        {
            _result.Value.Image?.Dispose();
        }

        Directory.Delete(_folder, recursive: true);
    }

    private Result Render()
    {
        var probe = new RendererProbe();
        var path = Path.Combine(_folder, "probe.png");
        var options = new DesktopOptions { ScreenshotPath = path, Frames = Frames, Size = new WindowSize(640, 360) };
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(options, Engine.Hosting.GameIdentity.Unnamed, (device, _) => RendererProbe.Install(device, probe), output, error);
        // A run that wrote no file gives a null Image, which leaves the exit code and error text
        // to explain why.
        return new Result(code, error.ToString(), probe, File.Exists(path) ? new Screenshot(path) : null);
    }

    internal sealed record Result(int ExitCode, string Error, RendererProbe Probe, Screenshot? Image);
}
