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
        };
        configure?.Invoke(options);
        Host = PlatformServerHost.Start(options);
    }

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
