namespace KickDuel.Game.Games.Shooting;

/// <summary>Where the level's room stands for this player, as the status pill tells it.</summary>
public enum ShootingStatus
{
    CONNECTING,
    FINDING_ROOM,
    WAITING_PARTNER,
    TOGETHER,
    PARTNER_LEFT,
    OFFLINE,
}
