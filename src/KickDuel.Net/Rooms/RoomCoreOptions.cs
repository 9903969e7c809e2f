using System.Security.Cryptography;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>Settings of the room rules and the per-client caps.</summary>
public sealed class RoomCoreOptions
{
    public const string DefaultGameVersion = "_PRODUCT_PENALTY_1.0.0";
    public const string SumoGameVersion = "_PRODUCT_SUMO_1.0.0";
    public const string ShootingGameVersion = "_PRODUCT_SHOOTING_1.0.0";

    /// <summary>Every game of the product; players of one only ever meet players of the same one.</summary>
    public static IReadOnlyCollection<string> GameVersions { get; } = [DefaultGameVersion, SumoGameVersion, ShootingGameVersion];

    /// <summary>Game versions served; any other is refused with <c>VersionMismatch</c>.</summary>
    public IReadOnlyCollection<string> AcceptedVersions { get; init; } = GameVersions;

    /// <summary>Optional login check; none by default.</summary>
    public IAuthVerifier? Verifier { get; init; }

    /// <summary>
    /// The secret shared with the platform server (the one sent as "x-room-secret"). With it and a
    /// <see cref="Verifier"/>, a room of a <see cref="PairedVersions"/> game that fills with two verified
    /// players gets a signed "!pair" ticket: the platform stakes only pairs this server seated.
    /// </summary>
    public string? PairingSecret { get; init; }

    /// <summary>The staked games: only their rooms get a "!pair" ticket.</summary>
    public IReadOnlyCollection<string> PairedVersions { get; init; } = [DefaultGameVersion, SumoGameVersion];

    /// <summary>Wall clock of the tickets' issue times (the platform checks their age against its own).</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Added to the core's clock to form the server clock; the default is arbitrary so clients never rely on it starting at 0.</summary>
    public double ServerTimeOffsetMs { get; init; } = RandomNumberGenerator.GetInt32(0, int.MaxValue);

    public Func<string> SeatTokenFactory { get; init; } = () => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public int MaxRooms { get; init; } = 20_000;

    /// <summary>Draws a private room's join code; tests give one that repeats to meet a code in use.</summary>
    public Func<string> RoomCodeFactory { get; init; } = RoomCode.Draw;

    /// <summary>
    /// Wrong join codes one account may give in any minute; past it the account's joins by code are refused
    /// for the rest of the minute, so codes cannot be walked through.
    /// </summary>
    public int MaxWrongCodesPerMinute { get; init; } = 10;

    /// <summary>
    /// Rooms one account may hold at once, counted from creation until the room closes (an empty room counts
    /// until its time-to-live ends). Far below <see cref="MaxRooms"/>, so one account never fills the server.
    /// </summary>
    public int MaxRoomsPerAccount { get; init; } = 4;

    /// <summary>Rooms one account may create in any minute; a player makes one per match.</summary>
    public int MaxRoomsCreatedPerMinute { get; init; } = 12;

    /// <summary>The longest empty-room time-to-live a client may ask for; a longer one is cut to this.</summary>
    public int MaxEmptyRoomTtlMs { get; init; } = 60_000;

    /// <summary>Bytes of buffered calls and spawns one room keeps for late joiners.</summary>
    public int MaxBufferedBytesPerRoom { get; init; } = 256 * 1024;

    /// <summary>Bytes of buffered calls and spawns one account's messages hold across all rooms.</summary>
    public int MaxBufferedBytesPerAccount { get; init; } = 1024 * 1024;

    /// <summary>Links one address may hold at once (checked by the socket server when a link asks to connect).</summary>
    public int MaxLinksPerAddress { get; init; } = 64;

    /// <summary>A link that has not said hello this long after connecting is dropped.</summary>
    public double HelloDeadlineMs { get; init; } = 5_000;

    /// <summary>The same refusal of the same offender is logged at most once per this period.</summary>
    public double RefusalLogPeriodMs { get; init; } = 60_000;

    public int MaxPropertiesPerRoom { get; init; } = 256;

    public int MaxBufferedPerRoom { get; init; } = 4096;

    public int MaxSpawnsPerRoom { get; init; } = 1024;

    /// <summary>
    /// Cap of a seat's replay window: the room messages its device has not acknowledged, kept so a rejoin
    /// can resume. Past the cap the oldest go, and a rejoin that needs them gets the whole room instead.
    /// </summary>
    public int SeatWindowBytes { get; init; } = 64 * 1024;

    /// <summary>Cap of a seat's replay window in messages.</summary>
    public int SeatWindowMessages { get; init; } = 1024;

    /// <summary>Sustained messages per second a client may send; bursts up to twice that.</summary>
    public double MessagesPerSecond { get; init; } = 300;

    public double BytesPerSecond { get; init; } = 256 * 1024;

    /// <summary>
    /// How long an open sealed key waits before it is released with "no call" for the missing players: a
    /// 5 s action countdown plus 6 s of grace for latency and a short stall. Counted from the later of the
    /// key's first sealed call and the seal window its referee opened.
    /// </summary>
    public double SealDeadlineMs { get; init; } = 11_000;

    /// <summary>A uniform draw in [0, n): picks "!first" when a room fills. Cryptographic unless a test seeds one.</summary>
    public Func<int, int> RandomBelow { get; init; } = RandomNumberGenerator.GetInt32;

    /// <summary>Referee factories by game version; a room is refereed only when its version has one and <see cref="ResultSink"/> is set.</summary>
    public IReadOnlyDictionary<string, Func<IRefereeContext, IRoomReferee>>? Referees { get; init; }

    /// <summary>Where referees send claims and results (the platform server); without it no room is refereed.</summary>
    public IMatchResultSink? ResultSink { get; init; }

    /// <summary>The rooms of the other servers of a cluster; joins that find nothing here look there. None: this server alone.</summary>
    public IRoomDirectory? Directory { get; init; }

    public Action<string>? Log { get; init; }
}
