namespace KickDuel.Game.Testing;

/// <summary>
/// One finished round as a device saw it: who kicked (the room's master or not) and the round wins
/// of the master's and the other player after it. Both devices of a fair match record the same rounds.
/// </summary>
public readonly record struct RoundRecord(int Round, bool MasterKicked, int MasterWins, int OtherWins);
