using System.Net.Sockets;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// A window's hold on the background servers: its open control connection, which keeps them running.
/// Closing the window (or its crash) drops it; the servers then wait for their idle time before exiting.
/// </summary>
internal sealed class ServerLease : IDisposable
{
    private readonly Socket? _control;

    public ServerLease(Socket? control, ServerHello hello, bool startedNow)
    {
        _control = control;
        Hello = hello;
        StartedNow = startedNow;
    }

    /// <summary>What the servers serve; for a lease without a control connection, what the window asked for.</summary>
    public ServerHello Hello { get; }

    /// <summary>This window started the server process (else it found one running).</summary>
    public bool StartedNow { get; }

    /// <summary>False when the ports answered for a server this window cannot hold on to (another data folder's, another program's).</summary>
    public bool IsHeld => _control is not null;

    public void Dispose() => _control?.Dispose();
}
