namespace KickDuel.Game.Framework;

/// <summary>Identifiers of the game's sounds and music.</summary>
public enum SoundType
{
    None = 0,
    Click = 1,
    ZShot = 2,
    ZDamage = 3,
    ZDeath = 4,
    BulletReload = 5,
    BGMusic = 6,
    BGMenu = 7,
    BGMatch = 8,
    Ready = 9,
    Goal = 10,
    CountDown = 11,
    Win = 12,
    Lose = 13,
    Kick = 14,
}
