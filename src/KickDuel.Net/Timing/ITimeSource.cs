namespace KickDuel.Net.Timing;

/// <summary>Current time in milliseconds from an arbitrary origin; a virtual clock in tests and headless play.</summary>
public interface ITimeSource
{
    double NowMs { get; }
}
