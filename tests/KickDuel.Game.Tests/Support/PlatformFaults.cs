namespace KickDuel.Game.Tests.Support;

/// <summary>How one request to the platform goes wrong.</summary>
public enum PlatformFault
{
    /// <summary>Nothing reaches the server.</summary>
    Unreachable,

    /// <summary>The server never answers within the client's time limit.</summary>
    Slow,

    /// <summary>The server acts on the request, but its reply never arrives.</summary>
    LostReply,
}

/// <summary>
/// A device's way to the platform server that fails the next requests of one route in one way, then lets
/// every request through: the platform made unreachable, slow or reply-less at one step of a match.
/// </summary>
public sealed class PlatformFaults() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _remaining;
    private string _route = string.Empty;
    private PlatformFault _fault;

    /// <summary>Requests that were failed so far.</summary>
    public int Injected;

    /// <summary>Fails the next <paramref name="count"/> requests whose path contains <paramref name="route"/>.</summary>
    public void Fail(string route, PlatformFault fault, int count)
    {
        _route = route;
        _fault = fault;
        Volatile.Write(ref _remaining, count);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.RequestUri?.AbsolutePath.Contains(_route, StringComparison.Ordinal) == true && Interlocked.Decrement(ref _remaining) >= 0)
        {
            Interlocked.Increment(ref Injected);
            switch (_fault)
            {
                case PlatformFault.Unreachable:
                    throw new HttpRequestException("Connection refused (injected)");
                case PlatformFault.Slow:
                    await Task.Delay(Timeout.InfiniteTimeSpan, cancellationToken);
                    break;
                case PlatformFault.LostReply:
                    (await base.SendAsync(request, cancellationToken)).Dispose();
                    throw new HttpRequestException("Connection reset (injected, after the server acted)");
            }
        }

        return await base.SendAsync(request, cancellationToken);
    }
}
