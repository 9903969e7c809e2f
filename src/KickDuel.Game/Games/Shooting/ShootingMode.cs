using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Shooting;

/// <summary>The shooting test level: zombies in a yard, shared by the players of a room, with no stake.</summary>
public sealed class ShootingMode : GameMode
{
    public override string Name => "shooting";

    public override string Title => "Shooting";

    public override string GameVersion => ShootingNetworkManager.GameVersion;

    public override string Screen => GameScreens.ShootingTestLevel;

    public override void BuildScreen() => ShootingTestLevel.Build();
}
