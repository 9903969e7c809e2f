using System.Globalization;
using System.Net;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;


/// <summary>
/// GET and form POST over one shared client. Each request has a time limit; each completion is posted
/// to the main-thread dispatcher and runs when the host loop drains it, never on a pool thread.
/// Disposing cancels what is in flight; those requests complete no more.
/// </summary>
public sealed class HttpService : IDisposable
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

    private void Send(HttpMethod method, string url, HttpContent? content, IEnumerable<KeyValuePair<string, string>>? headers, Action<HttpResult> onDone)
    {
        if (_disposed.IsCancellationRequested)
        {
            content?.Dispose();
            return;
        }

        Interlocked.Increment(ref _inFlight);
        Unanswered(+1);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            Complete(onDone, HttpResult.Failed("not an absolute http(s) address"));
            return;
        }

        var request = new HttpRequestMessage(method, uri) { Content = content };
        if (headers is not null && Headers(request, headers) is { } refused)
        {
            request.Dispose();
            Complete(onDone, HttpResult.Failed($"header \"{refused}\" refused"));
            return;
        }

        _ = Run(request, onDone);
    }

    private async Task Run(HttpRequestMessage request, Action<HttpResult> onDone)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_disposed.Token);
        limit.CancelAfter(TimeLimit);
        HttpResult result;
        try
        {
            using (request)
            using (var reply = await _client.SendAsync(request, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false))
            {
                var body = await reply.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
                result = new HttpResult(false, string.Empty, (int)reply.StatusCode, body);
            }
        }
        catch (OperationCanceledException) when (_disposed.IsCancellationRequested)
        {
            Interlocked.Decrement(ref _inFlight);
            Unanswered(-1);
            return;
        }
        catch (OperationCanceledException)
        {
            result = HttpResult.Failed(string.Create(CultureInfo.InvariantCulture, $"no reply within {TimeLimit.TotalSeconds:0.###} s"), HttpFailure.TimedOut);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or ObjectDisposedException)
        {
            if (_disposed.IsCancellationRequested)
            {
                Interlocked.Decrement(ref _inFlight);
                Unanswered(-1);
                return;
            }

            result = HttpResult.Failed(e.Message, KindOf(e));
        }

        Complete(onDone, result);
    }

    /// <summary>A connection that could not be made is told apart from one that broke once made.</summary>
    private static HttpFailure KindOf(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError } => HttpFailure.NotReachable,
        HttpRequestException { InnerException: System.Net.Sockets.SocketException } => HttpFailure.NotReachable,
        _ => HttpFailure.Other,
    };

    private void Complete(Action<HttpResult> onDone, HttpResult result)
    {
        _dispatcher.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            if (!_disposed.IsCancellationRequested)
            {
                onDone(result);
            }
        });
        Unanswered(-1);
    }

    private void Unanswered(int change)
    {
        lock (_answered)
        {
            _unanswered += change;
            if (_unanswered == 0)
            {
                _answered.Set();
            }
            else
            {
                _answered.Reset();
            }
        }
    }

    /// <summary>Adds the headers to the request or its body; returns the name of one that is not allowed.</summary>
    private static string? Headers(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string>> headers)
    {
        foreach (var (name, value) in headers)
        {
            // Line breaks would start a header of their own.
            if (value.AsSpan().IndexOfAny('\r', '\n') >= 0 || string.IsNullOrWhiteSpace(name))
            {
                return name;
            }

            if (request.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            // Content headers (the form's type) belong to the body; a body-less request has no type to set.
            if (request.Content is { } body)
            {
                body.Headers.Remove(name);
                if (!body.Headers.TryAddWithoutValidation(name, value))
                {
                    return name;
                }
            }
            else if (!name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return null;
    }
}
