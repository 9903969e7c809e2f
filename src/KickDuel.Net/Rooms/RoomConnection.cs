namespace KickDuel.Net.Rooms;

/// <summary>One client link as the core sees it.</summary>
internal sealed class RoomConnection(int id, double now, RoomCoreOptions options, string? address)
{
    public int Id { get; } = id;

    /// <summary>The remote address as the transport gave it; null for the in-memory hub.</summary>
    public string? Address { get; } = address;

    public double ConnectedAt { get; } = now;

    /// <summary>Whose limits this link's rooms and buffered messages count against: the verified user, else the link itself.</summary>
    public string AccountKey => VerifiedUserId.Length > 0 ? VerifiedUserId : "link " + Id;

    /// <summary>Who a refusal's log line is about: the account once known, else the address.</summary>
    public string Offender => VerifiedUserId.Length > 0 ? "account " + VerifiedUserId : Address ?? "link " + Id;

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
