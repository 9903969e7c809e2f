namespace KickDuel.Game.Games.Sumo;

public sealed partial class SumoLocalHandler
{
    /// <summary>The fighter's animation states; the values index <see cref="ANIMATIONS"/>.</summary>
    public enum STATE
    {
        INVALID = -1,
        INTRO = 0,
        IDLE = 1,
        PREPARE = 2,
        PREPARE_IDLE = 3,
        ATTACK = 4,
        ATTACK_IDLE = 5,
        DAMAGE = 6,
        WIN = 7,
        WIN_IDLE = 8,
        DRAWN = 9,
        COUNT = 10,
    }
}
