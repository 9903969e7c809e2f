using KickDuel.PlatformServer;

namespace KickDuel.Game.Tests.Support;

/// <summary>
/// One platform server for the whole test run; every pair signs up fresh accounts on it, so tests do
/// not see each other's players.
/// </summary>
public static class PlatformFixture
{
    private static readonly Lazy<ScratchPlatform> Server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string BaseUrl => Server.Value.BaseUrl;

    public static PlatformServerHost Host => Server.Value.Host;

    private static ScratchPlatform Start()
    {
        var platform = new ScratchPlatform();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => platform.Dispose();
        return platform;
    }
}
