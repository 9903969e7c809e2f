namespace KickDuel.Net.Rooms;

/// <summary>One client link as the core sees it.</summary>
internal sealed class RoomConnection(int id, double now, RoomCoreOptions options)
{
    public int Id { get; } = id;

    public ConnectionPhase Phase { get; set; } = ConnectionPhase.AwaitingHello;

    public string GameVersion { get; set; } = string.Empty;

    public string NickName { get; set; } = string.Empty;

    public string UserId { get; set; } = string.Empty;

    /// <summary>The login verifier's verdict; without a verifier, the nickname's id part.</summary>
    public string VerifiedUserId { get; set; } = string.Empty;

    public Room? Room { get; set; }

    public Seat? Seat { get; set; }

    public RateBucket Messages = new(options.MessagesPerSecond, now);

    public RateBucket Bytes = new(options.BytesPerSecond, now);
}
