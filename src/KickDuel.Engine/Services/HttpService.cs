using System.Net;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// GET and form POST over one shared client. Each request has a time limit; each completion is posted
/// to the main-thread dispatcher and runs when the host loop drains it, never on a pool thread.
/// Disposing cancels what is in flight; those requests complete no more.
/// </summary>
public sealed partial class HttpService : IDisposable
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromSeconds(15);

    // Replies are text envelopes; anything bigger than this is not one of ours.
    private const int MaxReplyBytes = 16 * 1024 * 1024;

    private readonly Dispatcher _dispatcher;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _disposed = new();
    private readonly ManualResetEventSlim _answered = new(true);
    private int _inFlight;
    private int _unanswered;

    /// <param name="handler">The message handler (tests and the program pass their own; null uses sockets).</param>
    public HttpService(Dispatcher dispatcher, TimeSpan? timeLimit = null, HttpMessageHandler? handler = null)
    {
        _dispatcher = dispatcher;
        TimeLimit = timeLimit ?? DefaultTimeLimit;
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
    }

    public TimeSpan TimeLimit { get; }

    /// <summary>Requests sent whose completion has not been posted yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Get(string url, IEnumerable<KeyValuePair<string, string>>? headers, Action<HttpResult> onDone) =>
        Send(HttpMethod.Get, url, null, headers, onDone);

    /// <summary>Posts the fields, in order, as an application/x-www-form-urlencoded body.</summary>
    public void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, IEnumerable<KeyValuePair<string, string>>? headers, Action<HttpResult> onDone) =>
        Send(HttpMethod.Post, url, new FormUrlEncodedContent(fields), headers, onDone);

    /// <summary>
    /// Blocks until every request sent has its reply queued for the main thread (or the limit passes);
    /// lets a virtual-time rig treat the server as answering at once.
    /// </summary>
    public bool WaitForReplies(TimeSpan limit) => _answered.Wait(limit);

    public void Dispose()
    {
        if (!_disposed.IsCancellationRequested)
        {
            _disposed.Cancel();
            _client.Dispose();
        }
    }
}
