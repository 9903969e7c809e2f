namespace KickDuel.Game.Testing;

/// <summary>
/// One penalty pick as a call carried it: the round (the call's sealed key, from 0), kick or keeper (or
/// the room's "no pick"), the spot, and the player whose pick it is.
/// </summary>
public readonly record struct PenaltyPick(int Round, PickKind Kind, int Spot, string Player);
