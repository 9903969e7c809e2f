using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace KickDuel.Game.Tests.StakeClient.Client;

/// <summary>An HTTP handler that keeps every request it is sent and answers from a function (or fails like a dead network).</summary>
internal sealed class RecordingHandler : HttpMessageHandler
{
    public sealed record Sent(string Method, string Url, IReadOnlyDictionary<string, string> Headers, string? ContentType, string Body)
    {
        public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
    }

    private readonly ConcurrentQueue<Sent> _sent = new();

    /// <summary>The reply body for a request; null fails it at the network level.</summary>
    public Func<Sent, string?> Reply { get; set; } = _ => """{"error":false,"data":{}}""";

    public IReadOnlyList<Sent> Requests => [.. _sent];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Off the caller's thread, as a real network is: a reply held back must not hold up the game.
        await Task.Yield();
        var headers = request.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        var sent = new Sent(request.Method.Method, request.RequestUri!.AbsoluteUri, headers, request.Content?.Headers.ContentType?.ToString(), body);
        _sent.Enqueue(sent);
        var reply = Reply(sent) ?? throw new HttpRequestException(HttpRequestError.ConnectionError, "Connection refused (127.0.0.1:5080)");
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(reply, Encoding.UTF8, "application/json") };
    }
}
