/*
 * Exercises the referee hook of a room core by plugging a recording TestReferee into a CoreRig and
 * comparing what it heard with exact text lines. Rig builds the core and registers the referee
 * factory under a game version, Login and MeetInRoom bring two players into room "r", and the
 * tests then send messages, advance the clock and call Tick. What the factory creates lands in
 * _referees, core log lines in _log, and claims and results in _sink. Time moves only by
 * Clock.Advance, and the tests call Tick after it wherever a deadline has to take effect.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>The referee plug-in: what a referee learns, what it may do, and that a faulty one cannot hurt its room.</summary>
public sealed class RefereeTests
{
    private const string Penalty = RoomCoreOptions.DefaultGameVersion;

    /// <summary>
    /// These three collect what the core and the referee factory hand out. xUnit builds a new
    /// instance of the class for each test case, so they start empty and Assert.Single can count on
    /// them.
    /// </summary>
    private readonly RecordingSink _sink = new();
    private readonly List<string> _log = [];
    private readonly List<TestReferee> _referees = [];

    private sealed class Accounts : IAuthVerifier
    {
        /// <summary>
        /// The list pattern splits off a leading 't' and keeps the rest as the id, so "t3" is
        /// accepted as "user3". A null token or one with another first letter does not match and is
        /// rejected.
        /// </summary>
        public Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation) =>
            Task.FromResult(token is ['t', .. var id] ? AuthVerdict.Accept("user" + id) : AuthVerdict.Reject("unknown token"));
    }

    /// <summary>
    /// Each switch removes or breaks one part: no sink, a factory under another version, no
    /// verifier, or a referee that throws at the named callback. RandomBelow returning 0 makes the
    /// core's random picks repeatable, which the exact text comparisons need.
    /// </summary>
    private CoreRig Rig(bool sink = true, string refereedVersion = Penalty, bool verifier = true, string? throwIn = null) => new(new RoomCoreOptions
    {
        ServerTimeOffsetMs = 0,
        RandomBelow = _ => 0,
        Verifier = verifier ? new Accounts() : null,
        ResultSink = sink ? _sink : null,
        Referees = new Dictionary<string, Func<IRefereeContext, IRoomReferee>>
        {
            [refereedVersion] = ctx =>
            {
                // Throwing before the referee is created leaves _referees empty, so tests that use
                // "factory" must cope with having no referee to look at.
                if (throwIn == "factory")
                {
                    throw new InvalidOperationException("referee fault in factory");
                }

                var r = new TestReferee(ctx) { ThrowIn = throwIn };
                _referees.Add(r);
                return r;
            },
        },
        Log = _log.Add,
    });

    /// <summary>Logs in as the game does: the nickname doubles as the claimed user id, the token proves "user{id}".</summary>
    private static void Login(CoreRig rig, int id, int account = 0)
    {
        // Account 0 means "same number as the link". Login(rig, 5, account: 3) connects link 5 but
        // presents token "t3", so the core knows it as user3.
        account = account == 0 ? id : account;
        rig.Core.Connected(id);
        rig.Send(id, new HelloMessage(WireLimits.ProtocolVersion, Penalty, "nick_user" + account, "nick_user" + account, "t" + account));
        // The welcome comes only after the verdict, which returns to the core as posted work.
        // RunPosted therefore has to run inside the condition, on each spin, or the wait would end
        // after 5 seconds without a welcome.
        Assert.True(SpinWait.SpinUntil(() => { rig.RunPosted(); return rig.Got<WelcomeMessage>(id).Count > 0; }, 5000), $"{id} logs in");
    }

    /// <summary>
    /// Link 1 makes the room and link 2 joins it, and that order gives them seats 1 and 2. The room
    /// holds two, so the join fills it. With verified set to false the rig must have been built
    /// without a verifier, since Hello takes the place of the token login.
    /// </summary>
    private static void MeetInRoom(CoreRig rig, bool verified = true)
    {
        if (verified)
        {
            Login(rig, 1);
            Login(rig, 2);
        }
        else
        {
            rig.Hello(1);
            rig.Hello(2);
        }

        rig.Send(1, new MakeRoomMessage("r", new RoomRules(2, 1000, 1000)));
        rig.Send(2, JoinAnyMessage.Instance);
    }

    [Fact]
    public void A_referee_learns_seats_with_verified_ids_properties_calls_releases_departures_and_ticks()
    {
        var rig = Rig();
        MeetInRoom(rig);
        var referee = Assert.Single(_referees);
        // Sender 0 in "props 0 !first=1" is the server itself, which writes that property once the
        // room is full. These three entries are why later slices of Seen start at 3.
        Assert.Equal(["seat 1 nick_user1 user1", "seat 2 nick_user2 user2", "props 0 !first=1"], referee.Seen);

        rig.Clock.Advance(10);
        rig.Send(1, new SetPropertiesMessage([new("#id", "m-1")]));
        rig.Send(2, new CallRequestMessage(-1, "TapRPC", RelayTarget.Others, [3]));
        rig.Send(2, new SealedCallMessage(-1, "GotGoalPosRPC", 0, [4]));
        rig.Send(1, new SealedCallMessage(-1, "GotKickPosRPC", 0, [2]));
        // The two sealed calls produce no "call" lines of their own. They show up together in one
        // release, in order of arrival: player 2 first, then player 1.
        Assert.Equal(
            ["props 1 #id=m-1", "call 2 -1 TapRPC(3)", "release 0 view -1: 2:GotGoalPosRPC(4) 1:GotKickPosRPC(2)"],
            referee.Seen[3..]);
        // The clock has stood still since Advance(10), so the three events must carry exactly the
        // current server time.
        Assert.All(referee.Times[3..], t => Assert.Equal(rig.Core.ServerTimePrecise, t));

        rig.Core.Tick();
        rig.Core.Tick();
        Assert.Equal(2, referee.Ticks);

        // An empty farewell keeps the seat for its 1000 ms, so player 2's departure is heard only
        // at the Tick after that time, as TimeToLiveEnded. Player 1 leaves on request and is
        // reported at once as Left.
        rig.Core.Disconnected(2, []);
        rig.Clock.Advance(1000);
        rig.Core.Tick();
        rig.Send(1, LeaveRoomMessage.Instance);
        Assert.Equal(["departed 2 TimeToLiveEnded", "departed 1 Left"], referee.Seen[6..]);
    }

    [Fact]
    public void Without_a_verifier_the_seat_carries_the_nicknames_id_part()
    {
        var rig = Rig(verifier: false);
        MeetInRoom(rig, verified: false);
        // No account was proven here, so the id comes from the nickname: "nick_user1" yields
        // "user1".
        Assert.Equal(["seat 1 nick_user1 user1", "seat 2 nick_user2 user2"], Assert.Single(_referees).Seen[..2]);
    }

    [Fact]
    public void A_referee_writes_bang_properties_opens_seal_windows_and_reports_to_the_sink()
    {
        var rig = Rig();
        MeetInRoom(rig);
        var referee = Assert.Single(_referees);
        var ctx = referee.Context;
        // Runs inside the release callback. For key 0 it writes !round=1, opens the window for key
        // 1 five seconds ahead and files a claim, so the context must accept calls while the core
        // is still in the middle of a release.
        referee.AfterRelease = (r, key) =>
        {
            Assert.True(r.Context.SetProperties([new("!round", key + 1)]));
            Assert.False(r.Context.SetProperties([new("#round", key + 1)]), "only server-owned keys");
            r.Context.OpenSealWindow(key + 1, r.Context.ServerTime + 5000);
            r.Context.Claim(new RefereeClaim("m-1", r.Context.RoomName, r.Context.GameVersion, "user1", "user2"));
        };
        rig.Send(1, new SealedCallMessage(-1, "GotKickPosRPC", 0, [2]));
        rig.Send(2, new SealedCallMessage(-1, "GotGoalPosRPC", 0, [2]));
        foreach (var id in new[] { 1, 2 })
        {
            // Last is needed because "!first" was written to both players earlier.
            var written = rig.Got<PropertiesChangedMessage>(id).Last();
            Assert.Equal((0, "!round", 1), (written.SenderId, written.Pairs.Single().Key, written.Pairs.Single().Value.Number));
        }

        // The referee reads its own write back through the context, but does not get it as a
        // property event.
        Assert.Equal(1, ctx.Properties["!round"].Number);
        Assert.DoesNotContain(referee.Seen, l => l.Contains("!round", StringComparison.Ordinal));
        Assert.Equal(("m-1", "r", Penalty), (_sink.Claims.Single().MatchId, _sink.Claims.Single().RoomName, _sink.Claims.Single().GameVersion));

        // The referee names the keys now: key 2 cannot be opened ahead of key 1.
        rig.Send(2, new SealedCallMessage(-1, "GotGoalPosRPC", 2, [0]));
        Assert.Equal(1, rig.Core.Stats.SealedRefused);

        // Key 1's window opens 5 s from now: its deadline counts from there, not from the first call.
        rig.Send(1, new SealedCallMessage(-1, "GotKickPosRPC", 1, [0]));
        // The window opens at +5000 and the deadline runs SealDeadlineMs from there. One
        // millisecond short of that sum, player 1 still has only the release of key 0; the next
        // millisecond brings the second.
        rig.Clock.Advance(5000 + new RoomCoreOptions().SealDeadlineMs - 1);
        rig.Core.Tick();
        Assert.Single(rig.Got<SealedReleaseMessage>(1));
        rig.Clock.Advance(1);
        rig.Core.Tick();
        // Player 1's call is present and the entry for player 2, who sent nothing for key 1, is
        // marked missing.
        Assert.Equal([false, true], rig.Got<SealedReleaseMessage>(1).Last().Entries.Select(e => e.IsMissing));

        ctx.Report(new RefereeResult("m-1", "r", Penalty, "user1", "user2", "user1", "rounds"));
        Assert.Equal("user1", _sink.Results.Single().WinnerUserId);
    }

    [Fact]
    public void A_seat_is_rejoined_only_by_the_account_that_took_it()
    {
        var rig = Rig();
        MeetInRoom(rig);
        var token = Assert.Single(rig.Got<RoomJoinedMessage>(1)).SeatToken;
        // The clock does not move after this, so the seat is still held when the refusal comes.
        // The token is right both times, and only the account behind it differs: user3 gets
        // SeatGone, user1 gets the seat back.
        rig.Core.Disconnected(1, []);
        Login(rig, 5, account: 3);
        rig.Send(5, new RejoinMessage("r", token, 0));
        Assert.Equal(JoinFailCode.SeatGone, Assert.Single(rig.Got<JoinFailedMessage>(5)).Code);
        Login(rig, 6, account: 1);
        rig.Send(6, new RejoinMessage("r", token, 0));
        Assert.True(Assert.Single(rig.Got<RoomJoinedMessage>(6)).IsRejoin);
    }

    /// <summary>
    /// One row has everything, one lacks the sink, and one registers the factory under a version
    /// other than the one the players log in with. Only the first creates a referee.
    /// </summary>
    [Theory]
    [InlineData(true, Penalty, true)]
    [InlineData(false, Penalty, false)]
    [InlineData(true, RoomCoreOptions.SumoGameVersion, false)]
    public void A_room_is_refereed_only_with_a_factory_for_its_version_and_a_sink(bool sink, string refereedVersion, bool refereed)
    {
        var rig = Rig(sink, refereedVersion);
        MeetInRoom(rig);
        Assert.Equal(refereed ? 1 : 0, _referees.Count);
    }

    [Theory]
    [InlineData("factory")]
    [InlineData("seat")]
    [InlineData("props")]
    [InlineData("call")]
    [InlineData("release")]
    [InlineData("tick")]
    public void A_throwing_referee_is_switched_off_and_its_room_plays_on(string throwIn)
    {
        // The steps below reach each callback named in the rows, and several of them more than
        // once. A referee that stayed on after its fault would therefore push the failure count
        // past 1.
        var rig = Rig(throwIn: throwIn);
        MeetInRoom(rig);
        rig.Core.Tick();
        rig.Send(1, new SetPropertiesMessage([new("#id", "m-1")]));
        rig.Send(2, new CallRequestMessage(-1, "TapRPC", RelayTarget.Others, [3]));
        rig.Send(1, new SealedCallMessage(-1, "GotKickPosRPC", 0, [2]));
        rig.Send(2, new SealedCallMessage(-1, "GotGoalPosRPC", 0, [4]));
        rig.Send(2, new CallRequestMessage(-1, "TapRPC", RelayTarget.Others, [5]));
        rig.Core.Tick();

        Assert.Equal(1, rig.Core.Stats.RefereeFailures);
        Assert.Contains(_log, l => l.Contains("referee of r switched off", StringComparison.Ordinal) && l.Contains("fault in " + throwIn, StringComparison.Ordinal));
        // Calls before and after the sealed pair both reach player 1, so play goes on whichever
        // callback threw.
        Assert.Equal([3, 5], rig.Got<RelayedCallMessage>(1).Select(c => c.Args[0].AsInt));
        Assert.Single(rig.Got<SealedReleaseMessage>(1));
        Assert.Single(rig.PlayerWrites(2));
        // With "factory" no referee exists and this part is skipped. In the other rows the counts
        // are taken first, so that one more call and one more Tick can be shown to leave them
        // unchanged.
        if (_referees.SingleOrDefault() is { } referee)
        {
            var heard = referee.Seen.Count;
            var ticks = referee.Ticks;
            Assert.False(referee.Context.SetProperties([new("!late", 1)]), "a switched-off referee's context does nothing");
            rig.Send(2, new CallRequestMessage(-1, "TapRPC", RelayTarget.Others, [6]));
            rig.Core.Tick();
            Assert.Equal((heard, ticks), (referee.Seen.Count, referee.Ticks));
            Assert.DoesNotContain(rig.Got<PropertiesChangedMessage>(1), m => m.Pairs.Any(p => p.Key == "!late"));
        }
    }
}
