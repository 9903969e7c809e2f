using System.Collections.Concurrent;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Tests.Support;

/// <summary>Passes a referee's claims and results on to the real sink and keeps the results it reported.</summary>
internal sealed class RecordingResultSink(IMatchResultSink inner) : IMatchResultSink
{
    private readonly ConcurrentQueue<RefereeResult> _results = new();

    public IReadOnlyList<RefereeResult> Results => [.. _results];

    public void Claim(RefereeClaim claim) => inner.Claim(claim);

    public void Report(RefereeResult result)
    {
        _results.Enqueue(result);
        inner.Report(result);
    }
}
