namespace KickDuel.PlatformServer;

/// <summary>
/// A platform server for one run of simulations or tests: a free loopback port and a database in a
/// temporary folder that goes away with it. Sign-ups are not rate-limited and hash cheaply, because a
/// run signs many players up from one address.
/// </summary>
public sealed class ScratchPlatform : IDisposable
{
    private readonly string _folder;

    public ScratchPlatform(Action<PlatformServerOptions>? configure = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "kickduel-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var options = new PlatformServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(_folder, "platform.db"),
            SignupsPerAddress = 1_000_000,
            PasswordIterations = 1_000,

            // Its own room secret, so a room core of the same run can check tokens and referee matches.
            RoomAuthSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)),
        };
        configure?.Invoke(options);
        RoomSecret = options.RoomAuthSecret;
        Host = PlatformServerHost.Start(options);
    }

    /// <summary>The secret a room server presents to this platform server; null when configured away.</summary>
    public string? RoomSecret { get; }

    public PlatformServerHost Host { get; }

    public string BaseUrl => Host.BaseUrl;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
