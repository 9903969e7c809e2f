namespace KickDuel.Game.Testing;

/// <summary>Whose turn a <see cref="PenaltyPick"/> was made in.</summary>
public enum PickKind
{
    /// <summary>No pick: the room's deadline came first, and the turn is the receiver's to tell.</summary>
    None,
    Kick,
    Keeper,
}
