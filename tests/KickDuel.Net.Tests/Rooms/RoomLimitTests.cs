/*
 * Checks the core's limits on rooms, buffered bytes and silent links, and how client-supplied text
 * looks in the log and to other players. Rig builds a core with its log captured in a list, so a
 * test can check both the refusal a client sees and how many log lines it caused. Clock.Advance
 * followed by Tick lets rooms and waiting links expire. The limit tests also check that an
 * allowance comes back once its time has passed or its room has closed.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>The per-account and per-link limits, on the core's virtual clock.</summary>
public sealed class RoomLimitTests
{
    /// <summary>
    /// Asks for the longest empty time the rules allow, so that the server's own cap decides.
    /// </summary>
    private static readonly RoomRules LongTtl = new(2, 1000, RoomRules.MaxTtlMs);

    /// <summary>
    /// Copies the caller's options into new ones that add the log and a zero time offset. Only the
    /// properties listed are carried over, so a test that sets another option must have it added
    /// here, or the core will run with its default.
    /// </summary>
    private static (CoreRig Rig, List<string> Log) Rig(RoomCoreOptions? options = null)
    {
        var log = new List<string>();
        var o = options ?? new RoomCoreOptions();
        return (new CoreRig(new RoomCoreOptions
        {
            ServerTimeOffsetMs = 0,
            Log = log.Add,
            Verifier = o.Verifier,
            MaxRoomsPerAccount = o.MaxRoomsPerAccount,
            MaxRoomsCreatedPerMinute = o.MaxRoomsCreatedPerMinute,
            MaxBufferedBytesPerRoom = o.MaxBufferedBytesPerRoom,
            MaxBufferedBytesPerAccount = o.MaxBufferedBytesPerAccount,
        }), log);
    }

    /// <summary>Connection <paramref name="id"/> makes room <paramref name="name"/> and leaves it at once, as the churn attack does.</summary>
    private static JoinFailedMessage? MakeAndLeave(CoreRig rig, int id, string name)
    {
        // Got returns all failures so far, so the count taken before the request shows whether
        // this one failed. Null means the room was made and left again.
        var failed = rig.Got<JoinFailedMessage>(id).Count;
        rig.Send(id, new MakeRoomMessage(name, LongTtl));
        if (rig.Got<JoinFailedMessage>(id) is { } f && f.Count > failed)
        {
            return f[^1];
        }

        rig.Send(id, LeaveRoomMessage.Instance);
        return null;
    }

    [Fact]
    public void One_account_holds_a_few_rooms_whose_empty_time_is_capped_and_others_still_make_theirs()
    {
        var (rig, log) = Rig();
        rig.Hello(1);
        rig.Hello(2);
        // Four rooms fill the account's allowance. Leaving does not free it, because each empty
        // room lives on and still counts.
        for (var i = 0; i < 4; i++)
        {
            Assert.Null(MakeAndLeave(rig, 1, "churn" + i));
        }

        // Asked for ten minutes, given the server's cap.
        Assert.Equal(60_000, rig.Got<RoomJoinedMessage>(1)[0].Rules.EmptyRoomTtlMs);
        // Thirty-six further tries are refused one by one, yet the log gains a single line.
        for (var i = 4; i < 40; i++)
        {
            Assert.Equal(JoinFailCode.RoomLimit, MakeAndLeave(rig, 1, "churn" + i)!.Code);
        }

        Assert.Equal(4, rig.Core.RoomCount);
        Assert.Single(log, l => l.Contains("holds 4 rooms", StringComparison.Ordinal));

        Assert.Null(MakeAndLeave(rig, 2, "neighbour"));

        // The capped empty time is over, so the four rooms close and the account can make a room
        // again.
        rig.Clock.Advance(60_000);
        rig.Core.Tick();
        Assert.Equal(0, rig.RoomsHeld("user1"));
        Assert.Null(MakeAndLeave(rig, 1, "again"));
    }

    [Fact]
    public void Rooms_made_per_minute_are_limited_even_when_each_closes_at_once()
    {
        var (rig, _) = Rig();
        rig.Hello(1);
        // With both times zero, a room that has been left is gone at the next Tick. The account
        // thus holds no room when the refusal comes, which leaves the rate as the only cause:
        // twelve rooms in a minute pass, the thirteenth does not.
        var shortTtl = new RoomRules(2, 0, 0);
        for (var i = 0; i < 12; i++)
        {
            rig.Send(1, new MakeRoomMessage("quick" + i, shortTtl));
            rig.Send(1, LeaveRoomMessage.Instance);
            rig.Core.Tick();
        }

        Assert.Equal(0, rig.Core.RoomCount);
        rig.Send(1, new MakeRoomMessage("one-too-many", shortTtl));
        Assert.Equal(JoinFailCode.RoomLimit, rig.Got<JoinFailedMessage>(1).Single().Code);
        rig.Clock.Advance(60_000);
        rig.Send(1, new MakeRoomMessage("next-minute", shortTtl));
        // Still the one failure from before, so the room asked for a minute later was made.
        Assert.Single(rig.Got<JoinFailedMessage>(1));
    }

    /// <summary>
    /// Each row makes one allowance small and the other large, so the expected log text shows which
    /// of the two refused.
    /// </summary>
    [Theory]
    [InlineData(1_000, 1_000_000, "buffer of r full")] // the room's allowance
    [InlineData(1_000_000, 1_000, "buffered bytes; buffered call")] // the sender's allowance across rooms
    public void Buffered_bytes_are_capped_and_given_back_when_the_room_closes(int perRoom, int perAccount, string logged)
    {
        var (rig, log) = Rig(new RoomCoreOptions { MaxBufferedBytesPerRoom = perRoom, MaxBufferedBytesPerAccount = perAccount });
        rig.Pair(new RoomRules(2, 0, 0));
        var payload = new string('x', 100);
        // Fifty payloads of 100 characters ask for at least 5000 bytes against an allowance of
        // 1000. Calls are buffered until the next one no longer fits, which leaves the total just
        // under the limit.
        for (var i = 0; i < 50; i++)
        {
            rig.Send(1, new CallRequestMessage(-1, "Big", RelayTarget.OthersBuffered, [payload]));
        }

        var kept = rig.Core.BufferedBytes;
        Assert.InRange(kept, 900, 1_000);
        Assert.True(rig.Core.Stats.BufferRefused > 0);
        Assert.Single(log, l => l.Contains(logged, StringComparison.Ordinal));

        // A plain call still goes through; only buffering is refused.
        rig.Send(1, new CallRequestMessage(-1, "Plain", RelayTarget.Others, []));
        Assert.Contains(rig.Got<RelayedCallMessage>(2), c => c.Name == "Plain");

        // With both times zero the room closes at the next Tick once both have left, and its
        // buffered bytes are given back.
        rig.Send(1, LeaveRoomMessage.Instance);
        rig.Send(2, LeaveRoomMessage.Instance);
        rig.Core.Tick();
        Assert.Equal(0, rig.Core.RoomCount);
        Assert.Equal(0, rig.Core.BufferedBytes);
    }

    [Fact]
    public void A_link_that_does_not_say_hello_in_time_is_dropped_and_logged_once_per_address()
    {
        var (rig, log) = Rig();
        // A hundred links share one address and stay silent; link 200 says hello. At 4999 ms
        // nobody is dropped, at 5000 ms the silent hundred are, with one log line between them.
        for (var id = 1; id <= 100; id++)
        {
            rig.Core.Connected(id, "192.0.2.7");
        }

        rig.Hello(200);
        rig.Clock.Advance(4_999);
        rig.Core.Tick();
        Assert.Empty(rig.Dropped);

        rig.Clock.Advance(1);
        rig.Core.Tick();
        Assert.Equal(100, rig.Dropped.Count);
        Assert.All(rig.Dropped.Values, m => Assert.Equal(ConnectFailCause.Kicked, Assert.IsType<RefusedMessage>(m).Cause));
        Assert.Equal(1, rig.Core.ConnectionCount);
        Assert.Single(log, l => l.Contains("no hello", StringComparison.Ordinal));
    }

    /// <summary>
    /// Control and direction characters turn into a backslash, 'u' and four hex digits, while
    /// accented letters stay as they are.
    /// </summary>
    [Theory]
    [InlineData("line\nforged line", "line\\u000Aforged line")]
    [InlineData("evil\u202Egnp.exe", "evil\\u202Egnp.exe")]
    [InlineData("a\u2066b\u2069\u200Fc\r", "a\\u2066b\\u2069\\u200Fc\\u000D")]
    [InlineData("plain Ünïcode name", "plain Ünïcode name")]
    public void Log_text_escapes_control_and_direction_characters(string text, string expected) =>
        Assert.Equal(expected, LogText.Escape(text));

    [Fact]
    public void A_nickname_with_a_newline_writes_one_log_line()
    {
        var (rig, log) = Rig();
        rig.Core.Connected(1);
        rig.Send(1, new HelloMessage(WireLimits.ProtocolVersion, Steps.Version, "x\n[RoomCore] connect 9 admin_0", "u", null));
        // The text after the newline stays readable in the log, but on the same line as the entry
        // it belongs to.
        Assert.Contains(log, l => l.Contains("x\\u000A[RoomCore] connect 9", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains('\n', StringComparison.Ordinal));
    }

    private sealed class Accounts : IAuthVerifier
    {
        /// <summary>
        /// Accepts with a display name beside the user id, so the core has a vouched name to use in
        /// place of the claimed one.
        /// </summary>
        public Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation) => Task.FromResult(token switch
        {
            "t1" => AuthVerdict.Accept("user1", "alice"),
            "t2" => AuthVerdict.Accept("user2", "bob"),
            _ => AuthVerdict.Reject("unknown token"),
        });
    }

    [Theory]
    [InlineData("alice_user2")] // another account's name before one's own id
    [InlineData("\u202Eecila_user2")] // a right-to-left override
    [InlineData("x\n[RoomCore] forged_user2")] // a forged log line
    public void The_opponent_sees_the_name_of_the_account_the_platform_vouches_for(string claimed)
    {
        var (rig, _) = Rig(new RoomCoreOptions { Verifier = new Accounts() });
        rig.Core.Connected(1);
        rig.Send(1, new HelloMessage(WireLimits.ProtocolVersion, Steps.Version, "alice_user1", "alice_user1", "t1"));
        rig.Core.Connected(2);
        rig.Send(2, new HelloMessage(WireLimits.ProtocolVersion, Steps.Version, claimed, "user2", "t2"));
        rig.Send(1, new MakeRoomMessage("r", new RoomRules(2, 1000, 1000)));
        rig.Send(2, JoinAnyMessage.Instance);

        var seen = Assert.Single(rig.Got<PlayerEnteredMessage>(1)).Player;
        // The shown name is built from the verdict, "bob" + "_" + "user2", so it comes out the
        // same for each claimed name in the rows.
        Assert.Equal("bob_user2", seen.NickName);
        Assert.Equal("user2", seen.UserId);
        // The joining player gets the same kind of names in its own list of players.
        Assert.Equal(["alice_user1", "bob_user2"], rig.Got<RoomJoinedMessage>(2).Single().Players.Select(p => p.NickName));
    }
}
