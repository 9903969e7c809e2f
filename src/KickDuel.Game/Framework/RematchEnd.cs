namespace KickDuel.Game.Framework;

/// <summary>Why a rematch did not happen, as the other device tells it (the number on the wire).</summary>
public enum RematchEnd
{
    /// <summary>The player pressed Back to menu, or its time to answer ran out.</summary>
    DECLINED = 0,

    /// <summary>The player left the room or dropped out of it.</summary>
    LEFT = 1,

    /// <summary>The player's balance does not cover the stake of the next match.</summary>
    NO_BALANCE = 2,
}
