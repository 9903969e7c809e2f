using KickDuel.Engine.Audio;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Hosting;

/// <summary>
/// A device without a window: a virtual clock stepped by exact frames, a null renderer and null audio.
/// Tests and simulations drive it; several can run side by side on one thread.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>1/64 s sums exactly in binary floating point.</summary>
    public const double DefaultFrame = 1.0 / 64;

    /// <param name="game">The game the device runs (its device id and link scheme); null: <see cref="GameIdentity.Unnamed"/>.</param>
    public HeadlessHost(string name = "device", double frameSeconds = DefaultFrame, VirtualClock? clock = null, int seed = 1, string? folder = null, GameIdentity? game = null)
    {
        Clock = clock ?? new VirtualClock();
        OwnsClock = clock is null;
        FrameSeconds = frameSeconds;
        game ??= GameIdentity.Unnamed;
        Device = new DeviceContext(name, Clock, game)
        {
            Renderer = new NullRenderer(),
            Input = new ScriptedInput(),
            Audio = new NullAudio(),
        };
        Device.Random = new RandomSource(seed);
        Device.LogTag = name;
        Folder = folder ?? Path.Combine(Path.GetTempPath(), game.Name + "-headless", $"{name}-{Guid.NewGuid():N}");
        Device.UseFolders(Folder);
        Host = new Host(Device);
    }

    /// <summary>The device's own settings, data and secrets folder.</summary>
    public string Folder { get; }

    public DeviceContext Device { get; }

    public Host Host { get; }

    public VirtualClock Clock { get; }

    /// <summary>False when the clock is shared with other hosts: then the owner of the clock advances it.</summary>
    public bool OwnsClock { get; }

    public double FrameSeconds { get; }

    public ScriptedInput Input => (ScriptedInput)Device.Input;

    public NullRenderer Renderer => (NullRenderer)Device.Renderer;

    public NullAudio Audio => (NullAudio)Device.Audio;

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (OwnsClock)
            {
                Clock.Advance(FrameSeconds);
            }

            Host.Frame(FrameSeconds);
        }
    }

    public void RunFor(double seconds) => RunFrames((int)Math.Ceiling((seconds / FrameSeconds) - 1e-9));

    /// <summary>Runs frames until the condition holds (checked on this device) or the budget of virtual seconds is spent.</summary>
    public bool RunUntil(Func<bool> condition, double budgetSeconds)
    {
        var frames = (int)Math.Ceiling(budgetSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (Device.Run(condition))
            {
                return true;
            }

            RunFrames(1);
        }

        return Device.Run(condition);
    }

    public void Run(Action action) => Device.Run(action);

    public T Run<T>(Func<T> action) => Device.Run(action);
}
