using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Tests.Support;

/// <summary>A platform server's clock that runs with a pair's virtual clock once it follows one, so its timeouts pass in game time.</summary>
public sealed class FollowingTime : TimeProvider
{
    private readonly DateTimeOffset _start = System.GetUtcNow();
    private VirtualClock? _clock;

    public void Follow(VirtualClock clock) => _clock = clock;

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(_clock?.Now ?? 0);
}
