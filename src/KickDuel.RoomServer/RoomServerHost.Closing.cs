using KickDuel.Net.Protocol;
using LiteNetLib;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    /// <summary>
    /// Drops every link with the closing reason, on the first socket's thread like any other drop, and
    /// waits (bounded) until the clients acknowledge: a farewell lost on the way is resent by the library's pass.
    /// </summary>
    private void SayFarewell()
    {
        var closing = new List<NetPeer>();
        var done = new ManualResetEventSlim(); // not disposed: a late close still sets it
        _posted.Enqueue(() =>
        {
            closing.AddRange(_peers.Values);
            _core.CloseAll(ConnectFailCause.ServerShutdown, _options.ClosingReason);
            done.Set();
        });
        var deadline = Environment.TickCount64 + _options.FarewellTimeoutMs;
        if (!done.Wait(_options.FarewellTimeoutMs))
        {
            return;
        }

        while (Environment.TickCount64 < deadline && closing.Exists(p => p.ConnectionState != ConnectionState.Disconnected))
        {
            Thread.Sleep(10);
        }

        if (closing.Count > 0)
        {
            Write($"told {closing.Count} clients: {_options.ClosingReason}");
        }
    }
}
