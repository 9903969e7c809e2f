using KickDuel.Game.Framework;

namespace KickDuel.Game.Boot;

/// <summary>What <see cref="GameBoot.Install"/> sets up on a device.</summary>
public sealed class GameBootOptions
{
    /// <summary>Synthesize the sound bank (a headless test that plays nothing can skip it).</summary>
    public bool Sounds { get; init; } = true;

    /// <summary>The game server's base address (<see cref="GameConfig.BASE_URL"/>); null keeps the local default.</summary>
    public string? PlatformUrl { get; init; }
}
