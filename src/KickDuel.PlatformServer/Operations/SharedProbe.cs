namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// One database probe for many callers: the probes of /readyz and /metrics are open to anyone who reaches
/// the address, so calls within <paramref name="reuse"/> of the last one take its result instead of a new
/// query, and concurrent calls wait for one query.
/// </summary>
internal sealed class SharedProbe(TimeSpan reuse, TimeProvider time)
{
    private readonly SemaphoreSlim _gate = new(1, 1);
    private DateTimeOffset? _at;
    private string? _result;

    public async Task<string?> RunAsync(Func<CancellationToken, Task<string?>> probe, CancellationToken aborted)
    {
        await _gate.WaitAsync(aborted).ConfigureAwait(false);
        try
        {
            var now = time.GetUtcNow();
            if (_at is { } at && now - at < reuse && now >= at)
            {
                return _result;
            }

            _result = await probe(aborted).ConfigureAwait(false);
            _at = time.GetUtcNow();
            return _result;
        }
        finally
        {
            _gate.Release();
        }
    }
}
