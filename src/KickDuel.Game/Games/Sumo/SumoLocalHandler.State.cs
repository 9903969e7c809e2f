using System.Collections.Immutable;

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

    /// <summary>The animation of each state, in state order; a draw replays the attack.</summary>
    public static ImmutableArray<string> ANIMATIONS { get; } =
        ["intro", "idle", "prepare", "prepare_idle", "attack", "attack_idle", "damage", "win", "win_idle", "attack"];

    public static bool Loops(STATE state) => state is STATE.IDLE or STATE.PREPARE_IDLE or STATE.ATTACK_IDLE or STATE.WIN_IDLE;

    /// <summary>Where a finished animation leads; a state without a follower stays.</summary>
    public static STATE Next(STATE state) => state switch
    {
        STATE.INTRO => STATE.IDLE,
        STATE.PREPARE => STATE.PREPARE_IDLE,
        STATE.ATTACK => STATE.WIN,
        STATE.WIN => STATE.WIN_IDLE,
        STATE.DRAWN => STATE.IDLE,
        _ => state,
    };
}
