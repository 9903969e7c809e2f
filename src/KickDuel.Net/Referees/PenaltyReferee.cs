using System.Globalization;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;
using KickDuel.Rules;
using KickDuel.Rules.Penalty;

namespace KickDuel.Net.Referees;

/// <summary>
/// Referees one penalty room. It follows the match from what the room itself released: the drawn first
/// kicker ("!first"), the start stamps the master writes ("#rt"), and each round's sealed picks (key =
/// round). It scores them with the same rules the devices use, publishes the verdict ("!winner": the
/// winner's player id, 0 for a draw) and reports it for the staked match "#id". A player who leaves a
/// started match, or whose seat runs out, loses it. Nothing a client says about the result is read.
/// </summary>
public sealed class PenaltyReferee : IRoomReferee
{
    public const string KickCall = "GotKickPosRPC";
    public const string KeepCall = "GotGoalPosRPC";
    public const string MatchIdKey = "#id";
    public const string StartKey = "#rt";
    public const string FirstKey = "!first";
    public const string WinnerKey = "!winner";

    /// <summary>A round's picks start this long after its start stamp: the start offset and the 3 s start countdown.</summary>
    public const double PicksOpenAfterStampMs = 5000 + 3000;

    /// <summary>The match starts this long after its first start stamp, as on the devices.</summary>
    public const int StartOffsetMs = 5000;

    /// <summary>
    /// Until its start is stamped, a round's picks wait at most this long after the previous round's
    /// release (shot, pause, readiness, a restamp): a master that never stamps cannot hold the match.
    /// </summary>
    public const double UnstampedRoundMs = 60_000;

    private readonly IRefereeContext _room;
    private readonly List<RefereeSeat> _seats = [];
    private readonly Action<string>? _log;
    private PenaltyScore? _score;
    private int? _firstKicker;
    private string? _matchId;
    private int? _firstStamp;
    private int _nextKey;
    private bool _claimed;
    private bool _finished;

    public PenaltyReferee(IRefereeContext room, Action<string>? log = null)
    {
        _room = room;
        _log = log;
        OpenNextRound(room.ServerTime);
    }

    /// <summary>The match as scored so far; null until both players and the first kicker are known.</summary>
    public PenaltyScore? Score => _score;

    public bool IsFinished => _finished;

    public void OnSeated(RefereeSeat seat)
    {
        if (_seats.Count < 2)
        {
            _seats.Add(seat);
            Begin();
        }
    }

    public void OnDeparted(int playerId, DepartureKind kind)
    {
        if (_finished || Seat(playerId) is null)
        {
            return;
        }

        var other = _seats.Find(s => s.PlayerId != playerId);
        if (!HasStarted())
        {
            // Before the first round a staked match is handed back: nobody played for it.
            if (_seats.Count == 2)
            {
                Finish(null, kind == DepartureKind.Left ? "left before the start" : "time-to-live before the start");
            }

            return;
        }

        Finish(other, kind == DepartureKind.Left ? "left" : "time-to-live");
    }

    public void OnPropertiesChanged(int senderId, double serverTime, IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs)
    {
        foreach (var (key, value) in pairs)
        {
            switch (key)
            {
                case FirstKey when senderId == 0 && !value.IsString && _firstKicker is null:
                    _firstKicker = value.Number;
                    Begin();
                    break;
                case MatchIdKey when value.IsString && _matchId is null && value.Text.Length > 0:
                    _matchId = value.Text;
                    Begin();
                    break;
                case StartKey when !value.IsString && !_finished:
                    // A restamp before the start moves the start, as it does on the devices.
                    if (!HasStarted())
                    {
                        _firstStamp = value.Number;
                    }

                    // The round's picks open once its countdowns have run, counted from the stamp's arrival.
                    _room.OpenSealWindow(_nextKey, serverTime + PicksOpenAfterStampMs);
                    break;
            }
        }
    }

    public void OnSealReleased(int key, int viewId, double serverTime, IReadOnlyList<SealedCallEntry> entries)
    {
        if (_finished || _score is null || key != _nextKey)
        {
            Write($"release of key {key} ignored (expected {_nextKey}{(_score is null ? ", match not begun" : string.Empty)})");
            return;
        }

        var kicker = _score.NextKicker;
        var kick = PenaltyRules.NoPick;
        var keep = PenaltyRules.NoPick;
        foreach (var entry in entries)
        {
            if (entry.PlayerId == kicker)
            {
                kick = PickOf(entry, KickCall);
            }
            else if (Seat(entry.PlayerId) is not null)
            {
                keep = PickOf(entry, KeepCall);
            }
        }

        var goal = PenaltyRules.IsGoal(kick, keep);
        _score.RecordShot(kicker, goal);
        _nextKey++;
        Write($"round {key + 1}: player {kicker} kicks {kick}, keeper {keep}: {(goal ? "goal" : "no goal")}");
        if (_score.IsOver)
        {
            Finish(_score.Winner is { } winner ? Seat(winner) : null, "rounds");
            return;
        }

        OpenNextRound(serverTime);
    }

    public void OnCall(int senderId, double serverTime, int viewId, string name, IReadOnlyList<CallArg> args)
    {
    }

    public void OnTick(double serverTime)
    {
    }

    /// <summary>A pick as both devices read it: the call of the role's own name with a spot, else no pick.</summary>
    public static int PickOf(SealedCallEntry entry, string expectedCall) =>
        !entry.IsMissing && entry.Name == expectedCall && entry.Args is [{ Kind: CallArgKind.Int } index, ..]
            ? PenaltyRules.ReadPick(index.AsInt)
            : PenaltyRules.NoPick;

    private void OpenNextRound(double serverTime) => _room.OpenSealWindow(_nextKey, serverTime + UnstampedRoundMs);

    /// <summary>Once both seats and the first kicker are known the score begins; with the match id as well, the match is claimed.</summary>
    private void Begin()
    {
        if (_seats.Count < 2 || _firstKicker is not { } first)
        {
            return;
        }

        if (_score is null)
        {
            var other = _seats.Find(s => s.PlayerId != first);
            if (other is null || Seat(first) is null)
            {
                Write($"first kicker {first} is not a player of the room");
                return;
            }

            _score = new PenaltyScore(first, other.PlayerId);
        }

        if (!_claimed && _matchId is not null && !_finished && UserIds() is var (p1, p2))
        {
            _claimed = true;
            _room.Claim(new RefereeClaim(_matchId, _room.RoomName, _room.GameVersion, p1, p2));
        }
    }

    private bool HasStarted() =>
        _firstStamp is { } stamp && unchecked(ServerClock.ToWire(_room.ServerTime) - stamp) >= StartOffsetMs;

    private void Finish(RefereeSeat? winner, string reason)
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        _room.SetProperties([new(WinnerKey, winner?.PlayerId ?? 0)]);
        Write($"match over ({reason}): {(winner is null ? "no winner" : "player " + winner.PlayerId.ToString(CultureInfo.InvariantCulture))}");
        if (_matchId is null || UserIds() is not var (p1, p2))
        {
            return;
        }

        _room.Report(new RefereeResult(_matchId, _room.RoomName, _room.GameVersion, p1, p2, winner?.VerifiedUserId is { Length: > 0 } id ? id : null, reason));
    }

    private (string, string)? UserIds() =>
        _seats is [{ VerifiedUserId.Length: > 0 } a, { VerifiedUserId.Length: > 0 } b] ? (a.VerifiedUserId, b.VerifiedUserId) : null;

    private RefereeSeat? Seat(int playerId) => _seats.Find(s => s.PlayerId == playerId);

    private void Write(string line) => _log?.Invoke($"[PenaltyReferee] {_room.RoomName}: {line}");
}
