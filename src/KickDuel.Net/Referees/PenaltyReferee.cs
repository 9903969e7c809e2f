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
    public const string MatchIdKey = RefereedMatch.MatchIdKey;
    public const string StartKey = "#rt";
    public const string FirstKey = "!first";
    public const string WinnerKey = RefereedMatch.WinnerKey;
    public const string RematchKey = RefereedMatch.RematchKey;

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
    private RefereedMatch _match;
    private PenaltyScore? _score;
    private int? _firstKicker;
    private int? _firstStamp;
    private int _nextKey;

    public PenaltyReferee(IRefereeContext room, Action<string>? log = null)
    {
        _room = room;
        _match = new RefereedMatch(room, nameof(PenaltyReferee), log);
        _room.SetProperties([new(RematchKey, 0)]);
        OpenNextRound(room.ServerTime);
    }

    /// <summary>The match as scored so far; null until both players and the first kicker are known.</summary>
    public PenaltyScore? Score => _score;

    public bool IsFinished => _match.IsFinished;

    public void OnSeated(RefereeSeat seat)
    {
        if (_match.AddSeat(seat))
        {
            Begin();
        }
    }

    public void OnDeparted(int playerId, DepartureKind kind) => _match.Departed(playerId, kind, HasStarted());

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
                case MatchIdKey:
                    _match.TakeMatchId(value);
                    break;
                case StartKey when !value.IsString && !_match.IsFinished:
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
        if (_match.IsFinished || _score is null || key != _nextKey)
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
            else if (_match.Seat(entry.PlayerId) is not null)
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
            _match.Finish(_score.Winner is { } winner ? _match.Seat(winner) : null, "rounds");
            return;
        }

        OpenNextRound(serverTime);
    }

    public void OnCall(int senderId, double serverTime, int viewId, string name, IReadOnlyList<CallArg> args)
    {
        if (_match.TakeRematchCall(senderId, name, serverTime))
        {
            Rematch(serverTime);
        }
    }

    /// <summary>
    /// Both asked to play again: a new match between the same seats, with a new draw of the first kicker and
    /// its own match id, claim and result. Its rounds take the keys after the last match's.
    /// </summary>
    private void Rematch(double serverTime)
    {
        var first = _room.NewMatch();
        _match = _match.Next();
        _firstKicker = first;
        _firstStamp = null;
        _score = null;
        Begin();
        OpenNextRound(serverTime);
        _room.SetProperties([new(WinnerKey, string.Empty), new(RematchKey, _match.Number)]);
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

    /// <summary>Once both seats and the first kicker are known the score begins.</summary>
    private void Begin()
    {
        if (_score is not null || !_match.IsFull || _firstKicker is not { } first)
        {
            return;
        }

        if (_match.Seat(first) is null)
        {
            Write($"first kicker {first} is not a player of the room");
            return;
        }

        _score = new PenaltyScore(first, _match.Seats.First(s => s.PlayerId != first).PlayerId);
    }

    private bool HasStarted() =>
        _firstStamp is { } stamp && unchecked(ServerClock.ToWire(_room.ServerTime) - stamp) >= StartOffsetMs;

    private void Write(string line) => _match.Write(line);
}
