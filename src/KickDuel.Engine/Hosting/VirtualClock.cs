namespace KickDuel.Engine.Hosting;

/// <summary>Time that moves only when told to: tests and simulations step it by exact amounts.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
