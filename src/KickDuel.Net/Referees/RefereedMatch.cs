using System.Globalization;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;

namespace KickDuel.Net.Referees;

/// <summary>
/// What every game's referee does for the staked match of its room: it keeps the two seats and the match
/// id "#id", claims the match once both are known, applies the departure rule, and ends the match once:
/// "!winner" (the winner's player id, 0 for none) for the devices and the result for the platform.
/// </summary>
internal sealed class RefereedMatch(IRefereeContext room, string referee, Action<string>? log)
{
    public const string MatchIdKey = "#id";
    public const string WinnerKey = "!winner";

    /// <summary>How many rematches the room's players agreed on; 0 from the start, which tells the devices the referee decides them.</summary>
    public const string RematchKey = "!rematch";

    /// <summary>A player asks to play the same opponent again, for the same stake (the devices' handler name).</summary>
    public const string RematchCall = "RematchRPC";

    /// <summary>A player will not play again (it pressed Back to menu, its time ran out, its balance is short).</summary>
    public const string DeclineCall = "RematchDeclinedRPC";

    /// <summary>
    /// Both asks must come this long after the end: the devices give their players 30 s from the moment their
    /// result shows, which is a shot, a pause and a link's latency after the referee's end.
    /// </summary>
    public const double RematchWindowMs = 45_000;

    private readonly List<RefereeSeat> _seats = [];
    private readonly HashSet<int> _rematchAsks = [];
    private string? _matchId;
    private bool _claimed;
    private double _finishedAt;
    private bool _rematchClosed;

    /// <summary>The match's number in its room, from 0.</summary>
    public int Number { get; private init; }

    public IReadOnlyList<RefereeSeat> Seats => _seats;

    public bool IsFull => _seats.Count == 2;

    public bool IsFinished { get; private set; }

    /// <summary>The first two players to take a seat play the match; false for any later one.</summary>
    public bool AddSeat(RefereeSeat seat)
    {
        if (_seats.Count >= 2)
        {
            return false;
        }

        _seats.Add(seat);
        Claim();
        return true;
    }

    /// <summary>The master's "#id": the first one counts.</summary>
    public void TakeMatchId(PropertyValue value)
    {
        if (value.IsString && _matchId is null && value.Text.Length > 0)
        {
            _matchId = value.Text;
            Claim();
        }
    }

    public RefereeSeat? Seat(int playerId) => _seats.Find(s => s.PlayerId == playerId);

    /// <summary>
    /// A player left for good: in a started match the other wins; before the start nobody played for the
    /// stake, so the match ends without a winner (both stakes back). A seat that ran out while the other
    /// player was away too ends it without a winner as well: neither could play it out, and which seat
    /// ran out first is only which link the server noticed first.
    /// </summary>
    public void Departed(int playerId, DepartureKind kind, bool started)
    {
        if (IsFinished || Seat(playerId) is null)
        {
            // Whoever leaves after the end takes the rematch with it.
            _rematchClosed |= IsFinished;
            return;
        }

        var other = _seats.Find(s => s.PlayerId != playerId);
        if (started && kind == DepartureKind.TimeToLiveEnded && other is not null && !room.IsPresent(other.PlayerId))
        {
            Finish(null, "both away");
        }
        else if (started)
        {
            Finish(other, kind == DepartureKind.Left ? "left" : "time-to-live");
        }
        else if (IsFull)
        {
            Finish(null, kind == DepartureKind.Left ? "left before the start" : "time-to-live before the start");
        }
    }

    public void Finish(RefereeSeat? winner, string reason)
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        _finishedAt = room.ServerTime;
        room.SetProperties([new(WinnerKey, winner?.PlayerId ?? 0)]);
        Write($"match over ({reason}): {(winner is null ? "no winner" : "player " + winner.PlayerId.ToString(CultureInfo.InvariantCulture))}");
        if (_matchId is not null && UserIds() is var (p1, p2))
        {
            room.Report(new RefereeResult(_matchId, room.RoomName, room.GameVersion, p1, p2, winner?.VerifiedUserId is { Length: > 0 } id ? id : null, reason));
        }
    }

    /// <summary>
    /// A call after the end: true exactly once, when the second player has asked for a rematch in time with
    /// both seats present and nobody declined or left. Before the end, or for any other call, false.
    /// </summary>
    public bool TakeRematchCall(int senderId, string name, double serverTime)
    {
        if (!IsFinished || _rematchClosed || Seat(senderId) is null || name is not (RematchCall or DeclineCall))
        {
            return false;
        }

        if (name == DeclineCall || serverTime - _finishedAt > RematchWindowMs)
        {
            _rematchClosed = true;
            Write($"no rematch: player {senderId.ToString(CultureInfo.InvariantCulture)} {(name == DeclineCall ? "declined" : "asked too late")}");
            return false;
        }

        _rematchAsks.Add(senderId);
        if (_rematchAsks.Count < 2 || !_seats.TrueForAll(s => room.IsPresent(s.PlayerId)))
        {
            return false;
        }

        _rematchClosed = true;
        return true;
    }

    /// <summary>The same two seats' next match: no match id, no claim, nothing decided.</summary>
    public RefereedMatch Next()
    {
        var next = new RefereedMatch(room, referee, log) { Number = Number + 1 };
        next._seats.AddRange(_seats);
        next.Write($"rematch {next.Number.ToString(CultureInfo.InvariantCulture)} agreed");
        return next;
    }

    public void Write(string line) => log?.Invoke($"[{referee}] {room.RoomName}: {line}");

    private void Claim()
    {
        if (!_claimed && !IsFinished && _matchId is not null && UserIds() is var (p1, p2))
        {
            _claimed = true;
            room.Claim(new RefereeClaim(_matchId, room.RoomName, room.GameVersion, p1, p2));
        }
    }

    private (string, string)? UserIds() =>
        _seats is [{ VerifiedUserId.Length: > 0 } a, { VerifiedUserId.Length: > 0 } b] ? (a.VerifiedUserId, b.VerifiedUserId) : null;
}
