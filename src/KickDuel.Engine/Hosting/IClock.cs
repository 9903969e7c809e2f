namespace KickDuel.Engine.Hosting;

/// <summary>Seconds since the clock started. The only source of time for the engine and the game.</summary>
public interface IClock
{
    double Now { get; }
}
