using System.Net.Sockets;
using System.Text;
using KickDuel.Desktop.Services;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.DeepLinks;

/// <summary>
/// The running window's end of the link socket: a later launch with a link connects, writes the link
/// and a newline, and reads "ok" once the link was taken. Links go to the device's inbox on the main
/// thread; one that arrives before the game is attached waits for it. Only the owner's processes can
/// reach the socket (owner-only folder and file), and a peer of another user is refused as well.
/// </summary>
internal sealed class DeepLinkListener : IDisposable
{
    public const string Accepted = "ok";
    public const string Refused = "refused";

    // The log lines keep the name they had before the type was renamed: tests and players' notes look for them.
    private const string LogSource = "LinkListener";

    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private readonly Task _loop;
    private Action<string>? _sink;
    private string? _early;

    private DeepLinkListener(Socket socket, string path)
    {
        _socket = socket;
        Path = path;
        _loop = Task.Run(AcceptLoop);
    }

    public string Path { get; }

    /// <summary>Listens at the path; null (logged) when another window already listens there or the socket cannot be made.</summary>
    public static DeepLinkListener? TryStart(string path)
    {
        if (!DeepLinkSocket.FitsKernelLimit(path))
        {
            Log.Warning(LogSource, $"the link socket path is too long for the system: {path}");
            return null;
        }

        try
        {
            DeepLinkSocket.EnsureFolder(path);
            if (File.Exists(path))
            {
                if (DeepLinkSender.Answers(path))
                {
                    Log.Info(LogSource, "another game window takes the game's links");
                    return null;
                }

                // Left behind by a window that did not close cleanly.
                File.Delete(path);
            }

            var socket = OwnerSocket.Listen(path, 4);
            Log.Info(LogSource, $"takes the game's links at {path}");
            return new DeepLinkListener(socket, path);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            // Two windows starting at once: the other one bound first.
            Log.Info(LogSource, $"cannot take the game's links at {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>From now on links go to the device's inbox; one that came earlier is handed in now.</summary>
    public void Attach(DeviceContext device)
    {
        string? early;
        lock (_gate)
        {
            _sink = link => device.Dispatcher.Post(() => device.DeepLinks.Deliver(link));
            early = _early;
            _early = null;
        }

        if (early is not null)
        {
            _sink(early);
        }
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

            using (peer)
            {
                await Serve(peer).ConfigureAwait(false);
            }
        }
    }

    private async Task Serve(Socket peer)
    {
        try
        {
            if (!PeerUser.IsSameUser(peer))
            {
                Log.Warning(LogSource, "refused a link from another user's process");
                return;
            }

            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timeout.CancelAfter(ReadLimit);
            var link = await ReadLine(peer, timeout.Token).ConfigureAwait(false);
            if (link is { Length: 0 })
            {
                return; // a window starting up asked whether this one listens
            }

            var ok = GameUrl.IsValid(link);
            if (ok)
            {
                Hand(link!);
            }
            else
            {
                Log.Warning(LogSource, "refused a text that is not a game link");
            }

            await peer.SendAsync(Encoding.ASCII.GetBytes((ok ? Accepted : Refused) + "\n"), SocketFlags.None, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // A peer that stalls or leaves early gets nothing; the window goes on.
        }
    }

    private void Hand(string link)
    {
        Action<string>? sink;
        lock (_gate)
        {
            sink = _sink;
            if (sink is null)
            {
                _early = link;
                return;
            }
        }

        sink(link);
    }

    /// <summary>The link up to its newline (or the end), or null when it runs past the longest link.</summary>
    private static async Task<string?> ReadLine(Socket peer, CancellationToken token)
    {
        var buffer = new byte[GameUrl.MaxLength + 2];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = await peer.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            var end = Array.IndexOf(buffer, (byte)'\n', length, n);
            length += n;
            if (end >= 0)
            {
                return Decode(buffer.AsSpan(0, end));
            }
        }

        if (length < buffer.Length)
        {
            return Decode(buffer.AsSpan(0, length));
        }

        // Too long for a link: read the rest (bounded) so the refusal reaches the sender instead of a reset.
        for (var rest = 0; rest < 64 * 1024;)
        {
            var n = await peer.ReceiveAsync(buffer, SocketFlags.None, token).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            rest += n;
        }

        return null;
    }

    private static string? Decode(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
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
            // The loop ends with the socket; nothing of it matters any more.
        }

        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogSource, $"cannot remove {Path}: {e.Message}");
        }

        _stop.Dispose();
    }
}
