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

    /// <summary>The secret a room core of the run presents to the platform (its referee link).</summary>
    public static string RoomSecret => Server.Value.RoomSecret!;

    private static ScratchPlatform Start()
    {
        // Hub tests without a verifier are about the game's flow (no ticket); a ticket that is sent is still checked.
        var platform = new ScratchPlatform(o => o.AllowUnpairedStakes = true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => platform.Dispose();
        return platform;
    }
}
