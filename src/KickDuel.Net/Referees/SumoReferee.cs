using System.Globalization;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;
using KickDuel.Rules.Sumo;

namespace KickDuel.Net.Referees;

/// <summary>
/// Referees one sumo room on server time. Each tap a device takes is one call the room relays: the count
/// call for every tap below the full meter, the question for the tap that fills it. The referee counts
/// those calls per player and round (it never reads the count a call claims) from the round's start to
/// the end of its action countdown plus <see cref="LateGraceMs"/>; the first to reach
/// <see cref="FullMeterTaps"/> wins the round, a full meter in the same <see cref="TickMs"/> tick or none
/// at the end makes it even. Each verdict goes to "!round" ("index:winner", 0 for even), the match's to
/// "!winner" and, for a staked match "#id", to the platform as <see cref="PenaltyReferee"/> does.
/// </summary>
public sealed class SumoReferee : IRoomReferee
{
    public const string TapCall = "GetTapCountFromOpp";
    public const string FullMeterCall = "AskOpponentRPC";
    public const string MatchIdKey = RefereedMatch.MatchIdKey;
    public const string StartKey = PenaltyReferee.StartKey;
    public const string WinnerKey = RefereedMatch.WinnerKey;
    public const string RematchKey = RefereedMatch.RematchKey;

    /// <summary>
    /// The round verdicts: "" while none is out (its presence tells the devices the room is refereed),
    /// then "index:winner player id" with 0 for an even round.
    /// </summary>
    public const string RoundKey = "!round";

    /// <summary>Taps that fill the meter, as on the devices.</summary>
    public const int FullMeterTaps = 20;

    /// <summary>A round starts this long after its start stamp, as on the devices.</summary>
    public const int StartOffsetMs = PenaltyReferee.StartOffsetMs;

    /// <summary>The start countdown: "3", "2", "1" a second each, then "GO" for a third of a second; taps count after it.</summary>
    public const double StartCountdownMs = 3000 + (1000.0 / 3);

    /// <summary>The action countdown until "TIME!" shows; a tap after it no longer counts.</summary>
    public const double ActionMs = 10_000;

    /// <summary>
    /// A tap sent just before "TIME!" still arrives: the window stays open this long after it (latency,
    /// and the device's start a tick or two after the referee's).
    /// </summary>
    public const double LateGraceMs = 250;

    /// <summary>
    /// A tap may arrive this long before the start countdown's end on server time: a device runs the
    /// match clock's ticks in whole frames (several at once after a slow frame), so its countdown can end
    /// a few ticks before the server's clock says it should, and its clock estimate is off by a few ms.
    /// </summary>
    public const double EarlyGraceMs = 100;

    /// <summary>Full meters within one tick of this length (the match clock's) are equal.</summary>
    public const double TickMs = 20;

    private readonly IRefereeContext _room;
    private RefereedMatch _match;
    private readonly Dictionary<int, int> _taps = [];
    private readonly Dictionary<int, int> _fullTick = [];
    private readonly Dictionary<int, int> _lateTaps = [];
    private readonly Dictionary<int, int> _earlyTaps = [];
    private double _firstTap = double.NaN;
    private readonly Dictionary<int, int> _wins = [];
    private int _round;
    private double? _startAt;
    private double? _firstStartAt;

    public SumoReferee(IRefereeContext room, Action<string>? log = null)
    {
        _room = room;
        _match = new RefereedMatch(room, nameof(SumoReferee), log);
        _room.SetProperties([new(RoundKey, string.Empty), new(RematchKey, 0)]);
    }

    /// <summary>The round being played (from 0).</summary>
    public int Round => _round;

    public bool IsFinished => _match.IsFinished;

    /// <summary>The current round's taps of a player that counted so far.</summary>
    public int TapsOf(int playerId) => _taps.GetValueOrDefault(playerId);

    public void OnSeated(RefereeSeat seat)
    {
        if (_match.AddSeat(seat))
        {
            _wins[seat.PlayerId] = 0;
        }
    }

    public void OnDeparted(int playerId, DepartureKind kind) => _match.Departed(playerId, kind, HasStarted());

    public void OnPropertiesChanged(int senderId, double serverTime, IReadOnlyList<KeyValuePair<string, PropertyValue>> pairs)
    {
        foreach (var (key, value) in pairs)
        {
            switch (key)
            {
                case MatchIdKey:
                    _match.TakeMatchId(value);
                    break;
                case StartKey when !value.IsString && !_match.IsFinished:
                    TakeStamp(value.Number, serverTime);
                    break;
            }
        }
    }

    public void OnSealReleased(int key, int viewId, double serverTime, IReadOnlyList<SealedCallEntry> entries)
    {
    }

    public void OnCall(int senderId, double serverTime, int viewId, string name, IReadOnlyList<CallArg> args)
    {
        if (_match.TakeRematchCall(senderId, name, serverTime))
        {
            Rematch();
            return;
        }

        if (_match.IsFinished || name is not (TapCall or FullMeterCall) || _match.Seat(senderId) is null)
        {
            return;
        }

        if (_startAt is not { } start)
        {
            return;
        }

        if (serverTime < start + StartCountdownMs - EarlyGraceMs)
        {
            // No device takes a tap before its countdown ends: this one counts for nothing.
            _earlyTaps[senderId] = _earlyTaps.GetValueOrDefault(senderId) + 1;
            return;
        }

        var from = start + StartCountdownMs;
        if (serverTime > from + ActionMs + LateGraceMs)
        {
            _lateTaps[senderId] = _lateTaps.GetValueOrDefault(senderId) + 1;
            Decide(serverTime);
            return;
        }

        if (double.IsNaN(_firstTap))
        {
            _firstTap = serverTime - from;
        }

        var taps = _taps[senderId] = _taps.GetValueOrDefault(senderId) + 1;
        if (taps == FullMeterTaps)
        {
            _fullTick[senderId] = (int)Math.Floor((serverTime - from) / TickMs);
        }

        Decide(serverTime);
    }

    public void OnTick(double serverTime)
    {
        if (!_match.IsFinished)
        {
            Decide(serverTime);
        }
    }

    /// <summary>
    /// A start stamp moves the coming round's start until that start has passed (the devices ignore a
    /// restamp once their round runs). A device that learns a stamp already past its start starts at once.
    /// </summary>
    private void TakeStamp(int stamp, double serverTime)
    {
        if (_startAt is { } current && serverTime >= current)
        {
            Write($"stamp {stamp} during round {_round + 1} ignored");
            return;
        }

        var stampAt = serverTime - unchecked(ServerClock.ToWire(serverTime) - stamp);
        _startAt = Math.Max(stampAt + StartOffsetMs, serverTime);
        if (_round == 0)
        {
            _firstStartAt = _startAt;
        }
    }

    /// <summary>The round is decided once a full meter's tick is over (the other may fill in the same one), or at the window's end.</summary>
    private void Decide(double serverTime)
    {
        if (_match.IsFinished || _startAt is not { } start || !_match.IsFull)
        {
            return;
        }

        var from = start + StartCountdownMs;
        var (a, b) = (_match.Seats[0].PlayerId, _match.Seats[1].PlayerId);
        var tickA = _fullTick.TryGetValue(a, out var ta) ? ta : SumoRules.NotFinished;
        var tickB = _fullTick.TryGetValue(b, out var tb) ? tb : SumoRules.NotFinished;
        var first = Math.Min(tickA, tickB);
        var bothFull = tickA != SumoRules.NotFinished && tickB != SumoRules.NotFinished;
        var decided = bothFull
            || (first != SumoRules.NotFinished && serverTime >= from + ((first + 1) * TickMs))
            || serverTime > from + ActionMs + LateGraceMs;
        if (!decided)
        {
            return;
        }

        var winner = SumoRules.Decide(tickA, tickB) switch
        {
            SumoRoundResult.FirstWins => a,
            SumoRoundResult.SecondWins => b,
            _ => 0,
        };
        if (winner != 0)
        {
            _wins[winner]++;
        }

        var firstTap = double.IsNaN(_firstTap) ? "-" : _firstTap.ToString("0", CultureInfo.InvariantCulture);
        Write($"round {_round + 1}: taps {TapsOf(a)}-{TapsOf(b)} (the first {firstTap} ms after the countdown), full at tick {Tick(tickA)}-{Tick(tickB)}: {(winner == 0 ? "even" : "player " + winner.ToString(CultureInfo.InvariantCulture))}"
            + Uncounted("early", _earlyTaps) + Uncounted("late", _lateTaps));
        _room.SetProperties([new(RoundKey, string.Create(CultureInfo.InvariantCulture, $"{_round}:{winner}"))]);

        var played = _round + 1;
        _round++;
        _startAt = null;
        _taps.Clear();
        _fullTick.Clear();
        _lateTaps.Clear();
        _earlyTaps.Clear();
        _firstTap = double.NaN;
        if (SumoRules.IsOver(played, _wins[a], _wins[b]))
        {
            var matchWinner = SumoRules.WinnerOf(a, _wins[a], b, _wins[b]);
            _match.Finish(matchWinner is { } w ? _match.Seat(w) : null, "rounds");
        }
    }

    /// <summary>Both asked to play again: the same seats from round 1, with a match id, claim and result of its own.</summary>
    private void Rematch()
    {
        _room.NewMatch();
        _match = _match.Next();
        _round = 0;
        _startAt = null;
        _firstStartAt = null;
        foreach (var seat in _match.Seats)
        {
            _wins[seat.PlayerId] = 0;
        }

        _room.SetProperties([new(RoundKey, string.Empty), new(WinnerKey, string.Empty), new(RematchKey, _match.Number)]);
    }

    private static string Uncounted(string what, Dictionary<int, int> taps) =>
        taps.Count == 0 ? string.Empty : $"; {what} taps not counted: " + string.Join(", ", taps.Select(p => $"player {p.Key} {p.Value}"));

    private static string Tick(int tick) => tick == SumoRules.NotFinished ? "-" : tick.ToString(CultureInfo.InvariantCulture);

    private bool HasStarted() => _round > 0 || (_firstStartAt is { } start && _room.ServerTime >= start);

    private void Write(string line) => _match.Write(line);
}
