using System.Collections.Concurrent;

namespace KickDuel.Game.Tests.Practice;

/// <summary>Passes every request on to the network and writes down where it went.</summary>
internal sealed class ForwardingCounter : DelegatingHandler
{
    private readonly ConcurrentQueue<string> _sent = new();

    public ForwardingCounter()
        : base(new HttpClientHandler())
    {
    }

    public IReadOnlyList<string> Sent => [.. _sent];

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        _sent.Enqueue(request.Method + " " + request.RequestUri);
        return base.SendAsync(request, cancellationToken);
    }
}
