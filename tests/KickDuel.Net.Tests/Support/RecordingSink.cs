using KickDuel.Net.Rooms;

namespace KickDuel.Net.Tests.Support;

/// <summary>A result sink that keeps what referees sent it.</summary>
public sealed class RecordingSink : IMatchResultSink
{
    public List<RefereeClaim> Claims { get; } = [];

    public List<RefereeResult> Results { get; } = [];

    public void Claim(RefereeClaim claim) => Claims.Add(claim);

    public void Report(RefereeResult result) => Results.Add(result);
}
