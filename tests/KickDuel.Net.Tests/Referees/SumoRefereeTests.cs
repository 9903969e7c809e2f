using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Referees;

/// <summary>The sumo referee behind the real room core: it counts the relayed tap calls on server time.</summary>
public sealed class SumoRefereeTests
{
    private const int View = -3;
    private const string MatchId = "0123456789abcdef01234567";
    private const int Full = SumoReferee.FullMeterTaps;

    private readonly RecordingSink _sink = new();
    private readonly List<string> _log = [];
    private readonly CoreRig _rig;
    private double _from;

    public SumoRefereeTests()
    {
        _rig = new CoreRig(new RoomCoreOptions
        {
            ServerTimeOffsetMs = 0,
            ResultSink = _sink,
            Referees = GameReferees.All(_log.Add),
            Log = _log.Add,
        });
        _rig.Hello(1, RoomCoreOptions.SumoGameVersion);
        _rig.Hello(2, RoomCoreOptions.SumoGameVersion);
        _rig.Send(1, new MakeRoomMessage("r", new RoomRules(2, 5000, 1000)));
        _rig.Send(2, JoinAnyMessage.Instance);
        _rig.Send(1, new SetPropertiesMessage([new("#id", MatchId)]));
    }

    /// <summary>The master stamps a round's start (<paramref name="ageMs"/> old); taps count from its countdown's end.</summary>
    private void Stamp(int ageMs = 0)
    {
        _rig.Send(1, new SetPropertiesMessage([new("#rt", _rig.Core.ServerTime - ageMs)]));
        _from = Math.Max(_rig.Core.ServerTime - ageMs + SumoReferee.StartOffsetMs, _rig.Core.ServerTimePrecise) + SumoReferee.StartCountdownMs;
    }

    /// <summary>At <paramref name="atMs"/> after taps open, <paramref name="player"/> taps <paramref name="count"/> times.</summary>
    private void Taps(double atMs, int player, int count)
    {
        At(atMs);
        for (var i = 0; i < count; i++)
        {
            // Every call claims a full meter: the referee counts calls, never what they say.
            _rig.Send(player, new CallRequestMessage(View, SumoReferee.TapCall, RelayTarget.OthersBuffered, [Full]));
        }
    }

    /// <summary>Moves the clock to <paramref name="atMs"/> after taps open (never back) and ticks.</summary>
    private void At(double atMs)
    {
        _rig.Clock.Advance(Math.Max(0, _from + atMs - _rig.Core.ServerTimePrecise));
        _rig.Core.Tick();
    }

    /// <summary>Past the window's end: an undecided round is decided now.</summary>
    private void EndOfRound() => At(SumoReferee.ActionMs + SumoReferee.LateGraceMs + 1);

    private List<string> Rounds() =>
        _rig.Got<PropertiesChangedMessage>(2).Where(m => m.SenderId == 0).SelectMany(m => m.Pairs)
            .Where(p => p.Key == SumoReferee.RoundKey).Select(p => p.Value.Text).ToList();

    private int? Winner() =>
        _rig.Got<PropertiesChangedMessage>(2).SelectMany(m => m.Pairs).Where(p => p.Key == SumoReferee.WinnerKey).Select(p => (int?)p.Value.Number).LastOrDefault();

    public static TheoryData<string, (double At, int Player, int Taps)[], int> RoundCases => new()
    {
        // tap bursts in time order (ms after taps open); the round's winner (0: even)
        { "the first full meter wins", [(900, 1, 10), (1000, 2, 20), (1500, 1, 10)], 2 },
        { "full in the same tick: even", [(1005, 1, 20), (1015, 2, 20)], 0 },
        { "full one tick later loses", [(1005, 1, 20), (1025, 2, 20)], 1 },
        { "nobody full at the end: even", [(1000, 1, 19), (9000, 2, 19)], 0 },
        { "the last tap within the grace counts", [(1000, 1, 19), (SumoReferee.ActionMs + SumoReferee.LateGraceMs - 1, 1, 1)], 1 },
        { "taps after the grace do not count", [(1000, 1, 19), (SumoReferee.ActionMs + SumoReferee.LateGraceMs + 1, 1, 1), (SumoReferee.ActionMs + 2000, 2, 20)], 0 },
        { "taps within the early grace count", [(1 - SumoReferee.EarlyGraceMs, 1, 20), (6000, 2, 20)], 1 },
        { "taps before it do not", [(-SumoReferee.EarlyGraceMs - 1, 1, 20), (5000, 1, 19), (6000, 2, 20)], 2 },
    };

    [Theory]
    [MemberData(nameof(RoundCases))]
    public void A_round_goes_to_the_first_full_meter_on_server_time(string name, (double At, int Player, int Taps)[] script, int winner)
    {
        Stamp();
        foreach (var (at, player, taps) in script)
        {
            Taps(at, player, taps);
        }

        EndOfRound();

        Assert.Equal([$"0:{winner}"], Rounds());
        Assert.Empty(_sink.Results);
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void The_room_is_marked_refereed_from_its_creation_and_the_tap_that_fills_the_meter_is_the_question()
    {
        var joined = Assert.Single(_rig.Got<RoomJoinedMessage>(1));
        Assert.Contains(joined.Properties, p => p.Key == SumoReferee.RoundKey && p.Value.IsString && p.Value.Text.Length == 0);

        Stamp();
        Taps(1000, 2, Full - 1);
        _rig.Send(2, new CallRequestMessage(View, SumoReferee.FullMeterCall, RelayTarget.OthersBuffered, ["C", 0, 12345]));
        At(1100);

        Assert.Equal(["0:2"], Rounds());
    }

    public static TheoryData<int[], int, int> Duels => new()
    {
        // each round's winner (0: even); rounds played; the duel's winner (0: draw)
        { [1, 1], 2, 1 },
        { [2, 1, 2], 3, 2 },
        { [0, 2, 2], 3, 2 },
        { [1, 2, 0], 3, 0 },
        { [0, 0, 0], 3, 0 },
    };

    [Theory]
    [MemberData(nameof(Duels))]
    public void Best_of_three_ends_the_duel_reports_it_once_and_ignores_what_follows(int[] rounds, int played, int winner)
    {
        foreach (var round in rounds)
        {
            Stamp();
            if (round == 0)
            {
                Taps(1000, 1, Full);
                Taps(1000, 2, Full);
            }
            else
            {
                Taps(1000, round, Full);
                Taps(1200, 3 - round, Full);
            }

            EndOfRound();
            _rig.Clock.Advance(3000);
        }

        var claim = Assert.Single(_sink.Claims);
        Assert.Equal((MatchId, RoomCoreOptions.SumoGameVersion), (claim.MatchId, claim.GameVersion));
        Assert.Equal(rounds.Take(played).Select((w, i) => $"{i}:{w}"), Rounds());
        var result = Assert.Single(_sink.Results);
        Assert.Equal((winner == 0 ? null : "user" + winner, "rounds"), (result.WinnerUserId, result.Reason));
        Assert.Equal(winner, Winner());

        // A further round, or a departure, changes nothing once the duel is over.
        Stamp();
        Taps(1000, 1, Full);
        _rig.Send(2, LeaveRoomMessage.Instance);
        Assert.Single(_sink.Results);
        Assert.Equal(played, Rounds().Count);
    }

    [Theory]
    [InlineData("before the first start", true, false, null, "left before the start")]
    [InlineData("during the first round", true, true, 2, "left")]
    [InlineData("seat ran out during the first round", false, true, 2, "time-to-live")]
    [InlineData("between rounds", true, null, 2, "left")]
    public void A_player_gone_from_a_started_duel_loses_it_and_one_gone_before_hands_the_stakes_back(string name, bool leaves, bool? started, int? winner, string reason)
    {
        if (started is null)
        {
            Stamp();
            Taps(1000, 1, Full);
            At(1100);
            Assert.Single(Rounds());
        }
        else
        {
            Stamp();
            _rig.Clock.Advance(started.Value ? SumoReferee.StartOffsetMs : SumoReferee.StartOffsetMs - 100);
        }

        if (leaves)
        {
            _rig.Send(1, LeaveRoomMessage.Instance);
        }
        else
        {
            _rig.Core.Disconnected(1, []);
            _rig.Clock.Advance(5001);
            _rig.Core.Tick();
        }

        var result = Assert.Single(_sink.Results);
        Assert.Equal((winner is { } w ? "user" + w : null, reason), (result.WinnerUserId, result.Reason));
        Assert.Equal(winner ?? 0, Winner());
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void A_restamp_moves_a_round_only_before_it_starts_and_a_stale_stamp_starts_it_on_arrival()
    {
        // Restamped 2 s later before the start: taps at the first stamp's window are early.
        Stamp();
        _rig.Clock.Advance(2000);
        var early = _from;
        Stamp();
        Taps(early + 100 - _from, 1, Full);
        EndOfRound();
        Assert.Equal(["0:0"], Rounds());

        // Restamped during the round: ignored, as on the devices; the taps go on counting in the first window.
        _rig.Clock.Advance(3000);
        Stamp();
        var from = _from;
        Taps(1000, 2, 10);
        Stamp();
        _from = from;
        Taps(2000, 2, 10);
        At(2100);
        Assert.Equal(["0:0", "1:2"], Rounds());

        // A stamp a minute old starts the round when it arrives, as a device that learns it then does.
        _rig.Clock.Advance(3000);
        Stamp(ageMs: 60_000);
        Taps(100, 1, Full);
        At(200);
        Assert.Equal(["0:0", "1:2", "2:1"], Rounds());
        Assert.Contains(_log, l => l.Contains("[SumoReferee] r: stamp", StringComparison.Ordinal) && l.EndsWith("during round 2 ignored", StringComparison.Ordinal));
    }
}
