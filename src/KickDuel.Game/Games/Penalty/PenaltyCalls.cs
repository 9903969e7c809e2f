namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The names of the penalty game's remote calls. Each is its handler's method name, which is also the
/// name on the wire (and the name the room's referee reads): renaming a handler renames its call.
/// </summary>
public static class PenaltyCalls
{
    /// <summary>The kicker's sealed pick of the round (int spot, float speed).</summary>
    public const string KickPick = nameof(PenaltyGameSyncManager.GotKickPosRPC);

    /// <summary>The keeper's sealed pick of the round (int spot, float speed).</summary>
    public const string KeeperPick = nameof(PenaltyGameSyncManager.GotGoalPosRPC);

    /// <summary>The winner of a fighter round on a football player (string role or both).</summary>
    public const string WinIs = nameof(FootballPlayer.WinIsRPC);
}
