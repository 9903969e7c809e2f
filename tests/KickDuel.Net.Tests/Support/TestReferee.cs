using System.Globalization;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;

namespace KickDuel.Net.Tests.Support;

/// <summary>A referee that writes down what it learns, one line per callback, and can be told to throw in one of them.</summary>
public sealed class TestReferee(IRefereeContext context) : IRoomReferee
{
    public IRefereeContext Context { get; } = context;

    public List<string> Seen { get; } = [];

    public int Ticks { get; private set; }

    /// <summary>Server times the callbacks were given, by line.</summary>
    public List<double> Times { get; } = [];

    /// <summary>The callback ("seat", "departed", "props", "release", "call", "tick") that throws.</summary>
    public string? ThrowIn { get; set; }

    /// <summary>Runs after a release is written down, for referees that act on one.</summary>
    public Action<TestReferee, int>? AfterRelease { get; set; }

    public void OnSeated(RefereeSeat seat) => Note("seat", $"seat {seat.PlayerId} {seat.NickName} {seat.VerifiedUserId}", double.NaN);

    public void OnDeparted(int playerId, DepartureKind kind) => Note("departed", $"departed {playerId} {kind}", double.NaN);

    public void OnPropertiesChanged(int senderId, double serverTime, IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs) =>
        Note("props", $"props {senderId} {string.Join(",", pairs.Select(p => $"{p.Key}={p.Value}"))}", serverTime);

    public void OnSealReleased(int key, int viewId, double serverTime, IReadOnlyList<SealedCallEntry> entries)
    {
        Note("release", $"release {key} view {viewId}: {string.Join(" ", entries.Select(e => e.IsMissing ? $"{e.PlayerId}:none" : $"{e.PlayerId}:{e.Name}({Args(e.Args)})"))}", serverTime);
        AfterRelease?.Invoke(this, key);
    }

    public void OnCall(int senderId, double serverTime, int viewId, string name, IReadOnlyList<CallArg> args) =>
        Note("call", $"call {senderId} {viewId} {name}({Args(args)})", serverTime);

    public void OnTick(double serverTime)
    {
        if (ThrowIn == "tick")
        {
            throw new InvalidOperationException("referee fault in tick");
        }

        Ticks++;
    }

    private void Note(string callback, string line, double time)
    {
        if (ThrowIn == callback)
        {
            throw new InvalidOperationException("referee fault in " + callback);
        }

        Seen.Add(line);
        Times.Add(time);
    }

    private static string Args(IReadOnlyList<CallArg> args) => string.Join(",", args.Select(a => a.ToString()));

    public override string ToString() => string.Join(Environment.NewLine, Seen) + string.Create(CultureInfo.InvariantCulture, $" (ticks {Ticks})");
}
