namespace KickDuel.Game.Games.Sumo;

/// <summary>
/// The names of the sumo duel's remote calls. Each is its handler's method name, which is also the name
/// on the wire (and the name the room's referee reads): renaming a handler renames its call.
/// </summary>
public static class SumoCalls
{
    /// <summary>This player filled its meter: role, round index and finish time on the room clock (string, int, int).</summary>
    public const string Ask = nameof(SumoPlayer.AskOpponentRPC);

    /// <summary>The round's winner (string role or both), buffered.</summary>
    public const string WinIs = nameof(SumoPlayer.WinIsRPC);
}
