using System.Net.Sockets;
using System.Text;
using KickDuel.Desktop.Services;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// The server process's control socket. Every window holds one connection to it for as long as it lives;
/// the server counts them, so a window that is signed out or still on the login screen keeps the servers up
/// too, and a window that crashes lets go at once (the kernel closes its end). A peer is told the
/// <see cref="ServerHello"/> and nothing it sends is acted on.
/// </summary>
internal sealed class ControlListener : IDisposable
{
    private const string LogSource = "ServerControl";

    private readonly Socket _socket;
    private readonly byte[] _hello;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _windows;

    private ControlListener(Socket socket, string path, ServerHello hello)
    {
        _socket = socket;
        Path = path;
        _hello = Encoding.UTF8.GetBytes(hello.Format() + "\n");
        _loop = Task.Run(AcceptLoop);
    }

    public string Path { get; }

    /// <summary>Windows connected now.</summary>
    public int Windows => Volatile.Read(ref _windows);

    /// <summary>Listens at <paramref name="path"/>; the caller holds the server lock, so a socket file found there is a dead server's.</summary>
    public static ControlListener Start(string path, ServerHello hello)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        return new ControlListener(OwnerSocket.Listen(path, 16), path, hello);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket peer;
            try
            {
                peer = await _socket.AcceptAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(() => Hold(peer));
        }
    }

    private async Task Hold(Socket peer)
    {
        using (peer)
        {
            if (!PeerUser.IsSameUser(peer))
            {
                Log.Warning(LogSource, "refused a connection from another user's process");
                return;
            }

            Interlocked.Increment(ref _windows);
            Log.Info(LogSource, $"a window connected ({Windows} now)");
            try
            {
                await peer.SendAsync(_hello, SocketFlags.None, _stop.Token).ConfigureAwait(false);
                var sink = new byte[64];
                while (await peer.ReceiveAsync(sink, SocketFlags.None, _stop.Token).ConfigureAwait(false) > 0)
                {
                    // A window says nothing; whatever comes is dropped.
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
            finally
            {
                Interlocked.Decrement(ref _windows);
                Log.Info(LogSource, $"a window left ({Windows} now)");
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        _stop.Dispose();
    }
}
