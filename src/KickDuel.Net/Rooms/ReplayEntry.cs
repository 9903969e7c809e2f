namespace KickDuel.Net.Rooms;

/// <summary>
/// A spawn or a buffered call kept with the room, already encoded, in the room's one ordered stream.
/// <see cref="Seq"/> is the spawn id for spawns and the call id for buffered calls.
/// </summary>
internal sealed class ReplayEntry(int seq, bool isSpawn, int senderId, int viewId, byte[] packet, AccountUsage sender)
{
    /// <summary>The account whose buffered bytes this entry counts against.</summary>
    public AccountUsage Sender { get; } = sender;

    public int Seq { get; } = seq;

    public bool IsSpawn { get; } = isSpawn;

    /// <summary>Owner of a spawn, or sender of a call.</summary>
    public int SenderId { get; } = senderId;

    /// <summary>The view a call addresses (the spawn's own id for a spawn).</summary>
    public int ViewId { get; } = viewId;

    public byte[] Packet { get; } = packet;
}
