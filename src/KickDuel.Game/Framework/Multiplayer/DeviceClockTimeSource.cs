using KickDuel.Engine.Hosting;
using KickDuel.Net.Timing;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>The device clock in milliseconds, for the room sessions and the in-memory hub.</summary>
public sealed class DeviceClockTimeSource(IClock clock) : ITimeSource
{
    public double NowMs => clock.Now * 1000.0;
}
