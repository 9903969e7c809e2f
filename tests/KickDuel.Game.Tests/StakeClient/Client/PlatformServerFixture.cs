using KickDuel.Game.Tests.Support;
using KickDuel.PlatformServer;

namespace KickDuel.Game.Tests.StakeClient.Client;

/// <summary>One in-process platform server on a free port with a database of its own, for the tests of a class.</summary>
public sealed class PlatformServerFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public PlatformServerFixture()
    {
        Server = PlatformServerHost.Start(new PlatformServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = _folder.File("platform.db"),
            // Fast hashing: these tests check the client, not the hash.
            PasswordIterations = 1000,

            // These tests check the client's requests, not the pairing: no room server seats the players.
            AllowUnpairedStakes = true,
        });
    }

    public PlatformServerHost Server { get; }

    public void Dispose()
    {
        Server.Dispose();
        _folder.Dispose();
    }
}
