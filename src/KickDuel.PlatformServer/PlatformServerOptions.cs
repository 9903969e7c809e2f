using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer;

/// <summary>Settings of the platform server (accounts, balances, staked matches, sign-in).</summary>
public sealed class PlatformServerOptions
{
    /// <summary>The game type the client registers its matches under by default.</summary>
    public const string DefaultGameTypeId = "5a38e8a93520de0ae28045d9";

    /// <summary>PBKDF2-SHA256 work factor recommended by OWASP.</summary>
    public const int DefaultPasswordIterations = 600_000;

    /// <summary>Address(es) to listen on; port 0 picks any free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>PEM certificate for "https://" addresses in <see cref="Urls"/> (with <see cref="CertificateKeyPath"/>).</summary>
    public string? CertificatePath { get; set; }

    /// <summary>PEM private key of <see cref="CertificatePath"/>; null when the key is in the certificate file.</summary>
    public string? CertificateKeyPath { get; set; }

    /// <summary>Path below which the API routes live; starts and ends with "/".</summary>
    public string BasePath { get; set; } = "/api/v1/";

    /// <summary>
    /// SQLite file; null = "platform.db" in the user's data folder. With <see cref="DatabaseProvider.Postgres"/>
    /// an Npgsql connection string instead (its password, if any, is never logged).
    /// </summary>
    public string? DatabasePath { get; set; }

    /// <summary>Where accounts, matches and the ledger are kept.</summary>
    public DatabaseProvider DatabaseProvider { get; set; } = DatabaseProvider.Sqlite;

    /// <summary>
    /// An existing database file that is refused at start (empty, not SQLite, damaged, a folder, a newer
    /// version) is moved aside as "NAME.damaged-TIME" and a fresh one created, instead of stopping the start.
    /// </summary>
    public bool ReplaceUnusableDatabase { get; set; }

    /// <summary>Tokens a new account starts with.</summary>
    public decimal StartingBalance { get; set; } = 1000;

    /// <summary>Tokens one faucet claim pays.</summary>
    public decimal FaucetAmount { get; set; } = 100;

    /// <summary>Shortest time between two faucet claims of one account.</summary>
    public TimeSpan FaucetInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The faucet pays nothing to an account that already holds this much.</summary>
    public decimal FaucetBalanceCap { get; set; } = 5000;

    /// <summary>A lone report that concedes or names no winner stands after this long.</summary>
    public TimeSpan ReportWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>A lone report in the reporter's own favour stands after this long.</summary>
    public TimeSpan LoneReportTimeout { get; set; } = TimeSpan.FromHours(24);

    /// <summary>A match that nobody reports is refunded after this long.</summary>
    public TimeSpan UnreportedRefundTimeout { get; set; } = TimeSpan.FromHours(1);

    /// <summary>
    /// A match a room server claimed to referee waits this long after the claim for its result; then the
    /// players' reports settle it as if it had never been claimed (a room server that died cannot lock stakes).
    /// </summary>
    public TimeSpan RefereeTimeout { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How long a balance check counts as consent to be staked in a match.</summary>
    public TimeSpan PlayIntentLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Lifetime of an access token.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>Lifetime of the single-use code the login page hands to the game (at most a minute).</summary>
    public TimeSpan LoginCodeLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>PBKDF2 iterations for new password hashes (stored per account, so it can change later).</summary>
    public int PasswordIterations { get; set; } = DefaultPasswordIterations;

    /// <summary>Window of the sign-in and sign-up limits below, except the account's from all addresses.</summary>
    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Failed logins allowed per account from one client address in one window: a stranger is slowed first.</summary>
    public int LoginFailuresPerAccountAndAddress { get; set; } = 5;

    /// <summary>
    /// Failed logins allowed per account from all addresses in <see cref="AccountFailureWindow"/>, more than one
    /// address can spend in it, so only many addresses together reach it; not counted for an address the owner
    /// signed in from within <see cref="KnownAddressLifetime"/>.
    /// </summary>
    public int LoginFailuresPerAccount { get; set; } = 30;

    /// <summary>Window of <see cref="LoginFailuresPerAccount"/>: longer than the others, so that allowance refills slower.</summary>
    public TimeSpan AccountFailureWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Failed logins allowed per client address in one window, whatever names it tries.</summary>
    public int LoginFailuresPerAddress { get; set; } = 50;

    /// <summary>How long an address the owner signed in from is spared the account's limit from all addresses.</summary>
    public TimeSpan KnownAddressLifetime { get; set; } = TimeSpan.FromDays(14);

    /// <summary>At most this many (account, address) pairs are remembered (about 100 bytes each).</summary>
    public int KnownAddressCapacity { get; set; } = 100_000;

    /// <summary>Sign-up attempts allowed per client address in one window.</summary>
    public int SignupsPerAddress { get; set; } = 50;

    /// <summary>Sign-up attempts allowed per account name in one window.</summary>
    public int SignupsPerAccount { get; set; } = 5;

    /// <summary>Secret the room server sends in "x-room-secret" to check tokens and referee matches; null disables those routes.</summary>
    public string? RoomAuthSecret { get; set; }

    /// <summary>Game type listed by "gametypes" and accepted by "playgame".</summary>
    public string GameTypeId { get; set; } = DefaultGameTypeId;

    public string GameTypeName { get; set; } = "penalty";

    /// <summary>Tokens each player stakes on a match of the game type; "playgame" takes no other amount.</summary>
    public long Stake { get; set; } = 100;

    /// <summary>
    /// Keeps the old rules: any signed-in account may stake any player who pressed Play, without the room
    /// server's word that the two sat in one room. With a room secret too, a ticket that is sent is still checked.
    /// </summary>
    public bool AllowUnpairedStakes { get; set; }

    /// <summary>How long after the room server issued it a pair ticket registers a match.</summary>
    public TimeSpan PairTicketLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The game versions whose rooms may be staked under the game type (the room server names one in each ticket).</summary>
    public IReadOnlyCollection<string> StakedGameVersions { get; set; } = ["_PRODUCT_PENALTY_1.0.0", "_PRODUCT_SUMO_1.0.0"];

    /// <summary>The game's own link; the login page redirects to it with the sign-in code.</summary>
    public string GameLink { get; set; } = "kickduel://kickduel";

    /// <summary>Clock of every expiry and timeout (tests advance it).</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Write the server's own log lines (never passwords, tokens or codes) to the console.</summary>
    public bool LogToConsole { get; set; }

    /// <summary>Receives the server's own log lines as well, when set.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>
    /// Address(es) where "/healthz", "/readyz" and "/metrics" answer instead of <see cref="Urls"/> (plain http,
    /// for a private interface or port); null: at the root of <see cref="Urls"/>.
    /// </summary>
    public string? OpsUrls { get; set; }

    /// <summary>How long a stop waits for the requests in flight before it cuts them off.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(3);
}
