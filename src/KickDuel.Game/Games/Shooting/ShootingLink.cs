namespace KickDuel.Game.Games.Shooting;

/// <summary>Where the level's connection stands, as the status pill tells it.</summary>
public enum ShootingLink
{
    CONNECTING,
    FINDING_ROOM,
    WAITING_PARTNER,
    TOGETHER,
    PARTNER_LEFT,
    OFFLINE,
}
