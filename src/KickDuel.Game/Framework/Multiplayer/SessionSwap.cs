/*
 * Holds the session factory, session and address that a client had before a swap, and hands them
 * back to that client on the first Dispose.
 */
using KickDuel.Net.Session;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>What <see cref="MultiplayerClient.SwapSessions"/> put aside; disposing it puts it back (once).</summary>
public sealed class SessionSwap : IDisposable
{
    private readonly MultiplayerClient _client;
    private readonly Func<IRoomSession>? _factory;
    private readonly IRoomSession? _session;
    private readonly string _address;
    private bool _restored;

    internal SessionSwap(MultiplayerClient client, Func<IRoomSession>? factory, IRoomSession? session, string address)
    {
        _client = client;
        _factory = factory;
        _session = session;
        _address = address;
    }

    public void Dispose()
    {
        if (_restored)
        {
            return;
        }

        // Set before the call, so a nested or repeated Dispose does nothing, even if Restore
        // throws.
        _restored = true;
        _client.Restore(_factory, _session, _address);
    }
}
