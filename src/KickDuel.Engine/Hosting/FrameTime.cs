namespace KickDuel.Engine.Hosting;

/// <summary>Frame and step timing of one device, advanced by the host loop.</summary>
public sealed class FrameTime
{
    public const double FixedStep = 0.02;

    /// <summary>Seconds of the current phase: the frame's delta in frame hooks, the fixed step in step hooks.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the device started, summed from frame deltas.</summary>
    public double Time { get; internal set; }

    public float FrameDelta { get; internal set; }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }
}
