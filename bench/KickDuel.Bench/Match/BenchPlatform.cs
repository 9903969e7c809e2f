using KickDuel.PlatformServer;

namespace KickDuel.Bench.Match;

/// <summary>The platform server the match benchmarks sign their players up with, one per process.</summary>
public static class BenchPlatform
{
    private static readonly Lazy<ScratchPlatform> Server = new(() =>
    {
        // The match benchmarks measure the game's frames; their hub has no login verifier, so no tickets.
        var platform = new ScratchPlatform(o => o.AllowUnpairedStakes = true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => platform.Dispose();
        return platform;
    });

    public static string BaseUrl => Server.Value.BaseUrl;
}
