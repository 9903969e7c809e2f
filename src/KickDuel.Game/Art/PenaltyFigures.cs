using System.Collections.Immutable;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The keeper and kicker figures of the match, built from primitives on one skeleton: feet at the
/// root (y 0), about <see cref="HEIGHT"/> units tall. A figure seen from behind shows its number on
/// the back and no face. Animation names are screen directions ("jump_left" dives to the screen's left).
/// </summary>
public static partial class PenaltyFigures
{
    public const float HEIGHT = 2.1f;

    public const string IDLE = "idle";
    public const string PRECATCH = "precatch";
    public const string JUMP_UP = "jump_up";
    public const string JUMP_LEFT = "jump_left";
    public const string JUMP_RIGHT = "jump_right";

    public const string KICK_RIGHT = "kick_right";
    public const string KICK_LEFT = "kick_left";
    public const string KICK_UP = "kick_up";
    public const string LOSE = "lose";
    public const string RUN = "run";
    public const string WIN = "win";

    /// <summary>The keeper's animations, each state's in state order (idle, pre-catch, up, left, right).</summary>
    public static ImmutableArray<string> KeeperAnimations { get; } = [IDLE, PRECATCH, JUMP_UP, JUMP_LEFT, JUMP_RIGHT];

    /// <summary>The kicker's animation per state, in state order.</summary>
    public static ImmutableArray<string> KickerAnimations { get; } = [IDLE, KICK_RIGHT, KICK_LEFT, KICK_UP, LOSE, RUN, WIN];

    public static ImmutableArray<bool> KickerLoops { get; } = [true, false, false, false, false, true, false];

    /// <summary>A keeper in the team colour with gloves.</summary>
    public static FigureData Keeper(Color shirt, Color accent, bool fromBehind, string number = "1")
    {
        var b = Body("keeper", shirt, accent, fromBehind, number, gloves: true);
        AddKeeperMoves(b);
        return b.Build();
    }

    /// <summary>A kicker in the team colour.</summary>
    public static FigureData Kicker(Color shirt, Color accent, bool fromBehind, string number = "9")
    {
        var b = Body("kicker", shirt, accent, fromBehind, number, gloves: false);
        AddKickerMoves(b);
        return b.Build();
    }
}
