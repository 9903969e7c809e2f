using System.Net;
using System.Text.Json;
using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer;

/// <summary>
/// Sends a referee's claims and results to the platform server ("room/referee-claim", "room/referee-result"),
/// proving itself with the shared secret header. Calls return at once; each match's messages go out in the
/// background one after the other (a result never overtakes its claim), retried with growing waits while the
/// platform is unreachable, slow or overloaded, and given up on a clear refusal or after
/// <see cref="PlatformRefereeSinkOptions.GiveUpAfter"/>. The platform's routes are idempotent, so a
/// repeat after a lost reply is harmless.
/// </summary>
public sealed class PlatformRefereeSink : IMatchResultSink, IDisposable
{
    public const string ClaimPath = "room/referee-claim";
    public const string ResultPath = "room/referee-result";
    private const int MaxLoggedReason = 200;

    private readonly HttpClient _http;
    private readonly Uri _claimUri;
    private readonly Uri _resultUri;
    private readonly string _secret;
    private readonly PlatformRefereeSinkOptions _options;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();

    /// <summary>Undelivered messages per match id, in order; a match has a worker while it has an entry.</summary>
    private readonly Dictionary<string, Queue<Delivery>> _queues = [];
    private int _pending;
    private TaskCompletionSource? _idle;
    private bool _disposed;

    /// <param name="platformBaseUrl">The platform API's base address, e.g. "http://127.0.0.1:5080/api/v1/".</param>
    public PlatformRefereeSink(Uri platformBaseUrl, string secret, PlatformRefereeSinkOptions? options = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(platformBaseUrl);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        var root = platformBaseUrl.ToString();
        var baseUri = new Uri(root.EndsWith('/') ? root : root + "/");
        _claimUri = new Uri(baseUri, ClaimPath);
        _resultUri = new Uri(baseUri, ResultPath);
        _secret = secret;
        _options = options ?? new PlatformRefereeSinkOptions();
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        // Each attempt has its own time limit on the sink's clock.
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>Claims and results queued or on their way.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _pending;
            }
        }
    }

    public void Claim(RefereeClaim claim)
    {
        ArgumentNullException.ThrowIfNull(claim);
        Enqueue(new Delivery("claim", claim.MatchId, claim.RoomName, _claimUri, _options.Time.GetTimestamp(),
        [
            KeyValuePair.Create("gameId", claim.MatchId),
            KeyValuePair.Create("roomId", claim.RoomName),
            KeyValuePair.Create("player1", claim.Player1UserId),
            KeyValuePair.Create("player2", claim.Player2UserId),
        ]));
    }

    public void Report(RefereeResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        Enqueue(new Delivery("result", result.MatchId, result.RoomName, _resultUri, _options.Time.GetTimestamp(),
        [
            KeyValuePair.Create("gameId", result.MatchId),
            KeyValuePair.Create("roomId", result.RoomName),
            KeyValuePair.Create("player1", result.Player1UserId),
            KeyValuePair.Create("player2", result.Player2UserId),
            KeyValuePair.Create("winner", result.WinnerUserId ?? "null"),
            KeyValuePair.Create("reason", result.Reason),
        ]));
    }

    /// <summary>
    /// Waits until everything queued so far (and meanwhile) is delivered or given up; false when
    /// <paramref name="timeout"/> passed first. For shutdown and tests.
    /// </summary>
    public async Task<bool> DrainAsync(TimeSpan timeout)
    {
        Task idle;
        lock (_gate)
        {
            if (_pending == 0)
            {
                return true;
            }

            _idle ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            idle = _idle.Task;
        }

        try
        {
            await idle.WaitAsync(timeout, _options.Time).ConfigureAwait(false);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>Stops at once: what is still undelivered is dropped with a log line. Call <see cref="DrainAsync"/> first to deliver it.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        _stop.Cancel();
        // The workers end quickly once cancelled; wait so the client is not disposed under them.
        DrainAsync(_options.AttemptTimeout).GetAwaiter().GetResult();
        _http.Dispose();
        _stop.Dispose();
    }

    private void Enqueue(Delivery delivery)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                Log($"{delivery.Label} dropped: the sink is shut down");
                return;
            }

            _pending++;
            if (_queues.TryGetValue(delivery.MatchId, out var queue))
            {
                queue.Enqueue(delivery);
                return;
            }

            queue = new Queue<Delivery>();
            queue.Enqueue(delivery);
            _queues.Add(delivery.MatchId, queue);
        }

        _ = Task.Run(() => RunMatchAsync(delivery.MatchId));
    }

    /// <summary>Delivers one match's messages in order until its queue is empty.</summary>
    private async Task RunMatchAsync(string matchId)
    {
        while (true)
        {
            Delivery next;
            lock (_gate)
            {
                var queue = _queues[matchId];
                if (queue.Count == 0)
                {
                    _queues.Remove(matchId);
                    return;
                }

                next = queue.Peek();
            }

            try
            {
                await DeliverAsync(next).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                Log($"{next.Label} dropped: the sink is shut down");
            }
            catch (Exception ex)
            {
                // A bug here must not stop the match's later messages nor leave a drain waiting forever.
                Log($"{next.Label} failed: {ex.GetType().Name}");
            }

            lock (_gate)
            {
                _queues[matchId].Dequeue();
                if (--_pending == 0 && _idle is not null)
                {
                    _idle.TrySetResult();
                    _idle = null;
                }
            }
        }
    }

    private async Task DeliverAsync(Delivery d)
    {
        var time = _options.Time;
        var wait = _options.FirstRetryDelay;
        for (var attempt = 1; ; attempt++)
        {
            _stop.Token.ThrowIfCancellationRequested();
            var (outcome, detail) = await AttemptAsync(d).ConfigureAwait(false);
            var what = d.Label;
            switch (outcome)
            {
                case Outcome.Delivered:
                    Log($"{what} delivered: {detail}");
                    return;
                case Outcome.Refused:
                    Log($"{what} refused by the platform, given up: {detail}");
                    return;
            }

            var elapsed = time.GetElapsedTime(d.QueuedAt);
            if (elapsed + wait > _options.GiveUpAfter)
            {
                Log($"{what} given up after {attempt} attempts in {elapsed.TotalSeconds:0.#} s: {detail}");
                return;
            }

            Log($"{what} attempt {attempt} failed ({detail}); retrying in {wait.TotalSeconds:0.##} s");
            await Task.Delay(wait, time, _stop.Token).ConfigureAwait(false);
            wait = wait * 2 > _options.MaxRetryDelay ? _options.MaxRetryDelay : wait * 2;
        }
    }

    private async Task<(Outcome, string)> AttemptAsync(Delivery d)
    {
        using var limit = new CancellationTokenSource(_options.AttemptTimeout, _options.Time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, _stop.Token);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, d.Uri) { Content = new FormUrlEncodedContent(d.Fields) };
            request.Headers.Add(PlatformAuthVerifier.SecretHeader, _secret);
            using var response = await _http.SendAsync(request, either.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(either.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var (ok, said) = ReadEnvelope(body);
            if (response.IsSuccessStatusCode)
            {
                // Not the platform's envelope: something else answered (a proxy starting up, say); try again.
                return ok is true ? (Outcome.Delivered, said) : (Outcome.Retry, $"HTTP {status}, unexpected reply");
            }

            var transient = status >= 500 || response.StatusCode is HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout;
            return (transient ? Outcome.Retry : Outcome.Refused, $"HTTP {status} {said}");
        }
        catch (HttpRequestException ex)
        {
            return (Outcome.Retry, $"unreachable: {ex.HttpRequestError}");
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested && !_stop.IsCancellationRequested)
        {
            return (Outcome.Retry, $"no reply within {_options.AttemptTimeout.TotalSeconds:0.##} s");
        }
    }

    /// <summary>The envelope's verdict (null when the body is none) and what to log of it: the record's state, or the reason.</summary>
    private static (bool? Ok, string Said) ReadEnvelope(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("error", out var error) || !root.TryGetProperty("data", out var data))
            {
                return (null, "unexpected reply");
            }

            if (error.ValueKind == JsonValueKind.False && data.ValueKind == JsonValueKind.Object)
            {
                var state = data.TryGetProperty("state", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                var winner = data.TryGetProperty("winner", out var w) && w.ValueKind == JsonValueKind.String ? w.GetString() : null;
                return (true, Printable($"match {state ?? "?"}, winner {winner ?? "?"}"));
            }

            return (false, Printable(data.ValueKind == JsonValueKind.String ? data.GetString() ?? "refused" : "refused"));
        }
        catch (JsonException)
        {
            return (null, "unexpected reply");
        }
    }

    /// <summary>Text from the platform as it may go into a log line.</summary>
    private static string Printable(string text)
    {
        var clean = string.Concat(text.Select(c => char.IsControl(c) ? ' ' : c));
        return clean.Length <= MaxLoggedReason ? clean : clean[..MaxLoggedReason];
    }

    private void Log(string line) => _options.Log?.Invoke(line);

    private enum Outcome
    {
        Delivered,
        Refused,
        Retry,
    }

    private sealed record Delivery(string Kind, string MatchId, string Room, Uri Uri, long QueuedAt, KeyValuePair<string, string>[] Fields)
    {
        /// <summary>How log lines name it; room names come from players, so no control characters.</summary>
        public string Label { get; } = $"referee {Kind} of match {Printable(MatchId)} (room {Printable(Room)})";
    }
}
