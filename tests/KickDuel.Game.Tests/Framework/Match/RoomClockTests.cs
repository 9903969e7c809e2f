/*
 * Tests the room clock, which measures time from a stamp kept in the room's properties. The master
 * writes the stamp, each device receives it as a property change, and its age is the server clock
 * minus the stamp. The client answers with a report that depends on that age and on having a match
 * id, which travels through the properties too. Some tests hand a change straight to the clock, to
 * control exactly what it receives.
 */
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class RoomClockTests
{
    [Fact]
    public void Outside_a_room_every_clock_reads_0_and_nothing_is_stamped()
    {
        var m = new ScreenPair();
        m.A.Run(() =>
        {
            var timer = m.ScreenA.Timer;
            timer.ResetRoomStartTimestamp(MGNetworkRoomTimer.StartTimeKey);
            Assert.Equal((0, 0, 0, 0.0), (timer.RoomTimestamp, timer.RoomTimestamp2, timer.RoomTimestamp3, timer.RoomTime));
            Assert.False(timer.IsRoomTimeSet || timer.IsMatchIDSet || timer.IsRoomTime2Set || timer.IsRoomTime3Set);
        });
        // Gives a stamp time to arrive, so that the empty list means none was sent.
        m.Step(10);
        Assert.Empty(m.ScreenA.Spy.StartStamps);
    }

    [Fact]
    public void Room_time_counts_across_the_wrap_of_the_server_clock_and_reads_unsigned_in_seconds()
    {
        // The server clock passes int.MaxValue about two seconds in.
        var m = new ScreenPair(options: new RoomCoreOptions { ServerTimeOffsetMs = int.MaxValue - 2000.0 });
        m.MeetInRoom();
        m.A.Run(() => m.ScreenA.Timer.ResetRoomStartTimestamp(MGNetworkRoomTimer.StartTimeKey));
        Assert.True(m.StepUntil(() => m.ScreenA.Spy.StartStamps.Count == 1, 10));
        // 192 steps are 3 s, which takes the server clock past int.MaxValue while the stamp still
        // lies before it.
        m.Step(192);

        m.A.Run(() =>
        {
            var timer = m.ScreenA.Timer;
            Assert.True(timer.IsRoomTimeSet);
            // Shows that the wrap really fell between the two. The difference in 32 bits still
            // comes to about 3000 ms.
            Assert.True(timer.RoomStartTimestamp > 0 && MultiplayerService.GetServerTime() < 0);
            Assert.InRange(timer.RoomTimestamp, 2900, 3100);
            Assert.Equal(timer.RoomTimestamp / 1000.0, timer.RoomTime, 6);

            // A start one ms in the future reads as almost 2^32 ms, not as -0.001 s.
            timer.OnRoomPropertiesChanged(new Dictionary<string, object> { ["#rt"] = unchecked(MultiplayerService.GetServerTime() + 1) });
            // The millisecond value stays signed at -1, while RoomTime reads the same 32 bits as
            // unsigned: 4294967295 ms / 1000.
            Assert.Equal(-1, timer.RoomTimestamp);
            Assert.Equal(4294967.295, timer.RoomTime, 6);
        });
    }

    /// <summary>
    /// Both conditions must hold: 2.6 s is past the 2500 ms limit even with an id, and an empty id
    /// fails even without a delay.
    /// </summary>
    [Theory]
    [InlineData(0.0, "m-7", true)]
    [InlineData(2.6, "m-7", false)]
    [InlineData(0.0, "", false)]
    public void The_client_reports_ready_only_within_2500_ms_of_the_stamp_and_with_a_match_id(double stallSeconds, string matchID, bool ready)
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        m.B.Run(() => MGNWGameManager.I.MatchID = matchID);
        m.A.Run(() => m.ScreenA.Timer.ResetRoomStartTimestamp(MGNetworkRoomTimer.StartTimeKey));
        // Steps A alone, so the stamp ages while B stands still and B judges it only afterwards.
        m.StepFor(stallSeconds, m.A);
        Assert.True(m.StepUntil(() => m.ScreenA.Spy.ClientReports.Count == 1, 10));
        Assert.Equal(ready, m.ScreenA.Spy.ClientReports[0]);
    }

    [Fact]
    public void The_master_publishes_one_match_id_and_the_client_takes_it()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        m.A.Run(() => m.ScreenA.Timer.MasterSetMatchID("m-1"));
        Assert.True(m.StepUntil(() => m.B.Run(() => MGNWGameManager.I.MatchID) == "m-1", 10));
        // Neither call may replace m-1: the master has already published an id, and B is not the
        // master.
        m.A.Run(() => m.ScreenA.Timer.MasterSetMatchID("m-2"));
        m.B.Run(() => m.ScreenB.Timer.MasterSetMatchID("m-3"));
        m.Step(10);

        m.A.Run(() => Assert.Equal("m-1", MultiplayerService.GetRoomProperties()["#id"]));
        m.B.Run(() => Assert.Equal("m-1", MGNWGameManager.I.MatchID));
    }

    [Fact]
    public void A_change_with_both_keys_gives_the_client_its_match_id_with_the_penalty_clock_only()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        m.B.Run(() =>
        {
            var change = new Dictionary<string, object> { ["#rt"] = MultiplayerService.GetServerTime(), ["#id"] = "m-9" };
            new SceneObject("plain").AddBehaviour<MGNetworkRoomTimer>().OnRoomPropertiesChanged(change);
            // The plain clock has to go first: once the penalty clock has set the id, this check
            // could no longer tell which of them did it.
            Assert.Equal(string.Empty, MGNWGameManager.I.MatchID);
            m.ScreenB.Timer.OnRoomPropertiesChanged(change);
            Assert.Equal("m-9", MGNWGameManager.I.MatchID);
        });
    }
}
