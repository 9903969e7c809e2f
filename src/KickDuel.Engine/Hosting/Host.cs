namespace KickDuel.Engine.Hosting;

/// <summary>
/// The host loop shared by the window and the headless host. One frame:
/// poll input → pending screen load → drain the dispatcher → first runs → fixed steps (0.02 s, from an
/// accumulator) → first runs of objects made by the steps → <c>OnFrame</c> → sequences → end-of-frame
/// sequences → deferred destruction → draw.
/// </summary>
public sealed class Host
{
    /// <summary>A long stall (a dragged window, a breakpoint) is not caught up in one frame.</summary>
    public const int MaxStepsPerFrame = 10;

    private double _accumulator;
    private double _lastNow = double.NaN;

    public Host(DeviceContext device)
    {
        Device = device;
    }

    public DeviceContext Device { get; }

    /// <summary>Runs one frame whose length is the time the device clock moved since the last frame.</summary>
    public void Frame()
    {
        var now = Device.Clock.Now;
        var dt = double.IsNaN(_lastNow) ? 0 : now - _lastNow;
        _lastNow = now;
        Frame(dt);
    }

    public void Frame(double dt)
    {
        using var _ = Device.Enter();
        var time = Device.Time;
        dt = Math.Max(0, dt);
        time.FrameCount++;
        time.FrameDelta = (float)dt;
        time.Time += dt;

        Device.Input.Poll();
        Device.Pointer.BeginFrame(Device.Input);
        Device.Screens.ProcessPending();
        Device.Dispatcher.Drain();
        var world = Device.World;
        world.RunFirstRuns();

        _accumulator += dt;
        var steps = 0;
        time.InFixedStep = true;
        time.DeltaTime = (float)FrameTime.FixedStep;
        while (_accumulator >= FrameTime.FixedStep - 1e-9 && steps < MaxStepsPerFrame)
        {
            _accumulator -= FrameTime.FixedStep;
            steps++;
            time.FixedStepCount++;
            world.RunFixedStep();
        }

        if (steps == MaxStepsPerFrame)
        {
            _accumulator = Math.Min(_accumulator, FrameTime.FixedStep);
        }

        time.InFixedStep = false;
        time.DeltaTime = (float)dt;
        world.RunFirstRuns();
        world.RunFrame();
        Device.Sequences.Resume(endOfFrame: false);
        Device.Sequences.Resume(endOfFrame: true);
        world.FlushDestroyed();
        Device.Audio.Update();
        Device.Drawing.Draw(Device, Device.Renderer);
    }
}
