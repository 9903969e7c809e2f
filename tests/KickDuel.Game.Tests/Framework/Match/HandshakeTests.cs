/*
 * Walks the start handshake between two devices, from Ready to running ticks. Once both sides are
 * ready the master A stamps the room clock, the client B reports back, and A either confirms or
 * stamps again; both then start when the stamp is 5000 ms old. The spy on each screen records the
 * stamps and calls that reach it, so an exchange can be judged from both ends. Further tests add a
 * late report, an early or repeated Ready, a dropped link and a leftover match id.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class HandshakeTests
{
    [Fact]
    public void Both_ready_stamps_once_the_client_reports_both_confirm_and_both_start_at_the_stamp_plus_5000()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        Assert.True(m.BothReadyAndStart());

        // Single also hands back the one stamp, which B's list and both start records are then
        // compared with.
        var rt = Assert.Single(m.ScreenA.Spy.StartStamps);
        Assert.Equal([rt], m.ScreenB.Spy.StartStamps);

        // No match id yet (no stake), so the client's own verdict is false; the master decides alone.
        Assert.Equal([false], m.ScreenA.Spy.ClientReports);
        // The confirmation is counted on B's spy because it goes from master to client, while the
        // client's report is counted on A's.
        Assert.Equal(1, m.ScreenB.Spy.MasterConfirms);
        foreach (var screen in new[] { m.ScreenA, m.ScreenB })
        {
            Assert.True(screen.Sync.m_gameReady);
            Assert.Equal(rt, screen.Sync.StartedAt.Rt);
            // A step lasts about 15.6 ms, so the first step at or past 5000 comes within the 20 ms
            // allowed.
            Assert.InRange(screen.Sync.StartedAt.RoomTimestamp, 5000, 5000 + 20);
        }

        // The step that starts is not a tick; ticks follow on each step.
        var ticks = m.A.Run(() => m.ScreenA.Sync.Ticks);
        m.Step(32);
        // 32 steps are 0.5 s, which holds 25 ticks of 0.02 s; one more or less depends on where
        // the window begins.
        Assert.InRange(m.ScreenA.Sync.Ticks - ticks, 24, 26);
    }

    [Fact]
    public void A_client_report_later_than_4999_ms_restamps_and_the_round_starts_from_the_fresh_stamp()
    {
        var m = new ScreenPair();
        m.MeetInRoom();

        // B stalls for 5.5 s right after A stamped, so its report leaves late.
        m.B.Run(() => MultiplayerService.SetBackgroundKeepAlive(10));
        m.A.Run(m.ScreenA.Net.Ready);
        m.B.Run(m.ScreenB.Net.Ready);
        Assert.True(m.StepUntil(() => m.ScreenA.Sync.readyState.Ready, 10));
        // Only A is stepped here. The stamp is about 5500 ms old when B answers, which is past the
        // 4999 ms limit.
        m.StepFor(5.5, m.A);
        // Still one stamp after the whole stall: it is the late report that causes the second, not
        // the passing of time on A.
        Assert.Single(m.ScreenA.Spy.StartStamps);
        Assert.True(m.StepUntil(() => m.ScreenA.Spy.StartStamps.Count == 2, 10));
        Assert.False(m.ScreenA.Sync.m_gameReady);

        Assert.True(m.StepUntil(() => m.ScreenA.Sync.IsGameStarted && m.ScreenB.Sync.IsGameStarted, 15));
        var fresh = m.ScreenA.Spy.StartStamps[1];
        // One report for each stamp. Both are false for want of a match id, so the age of the
        // stamp alone made A treat them differently.
        Assert.Equal([false, false], m.ScreenA.Spy.ClientReports);
        Assert.Equal(fresh, m.ScreenA.Sync.StartedAt.Rt);
        Assert.Equal(fresh, m.ScreenB.Sync.StartedAt.Rt);
        Assert.InRange(m.ScreenB.Sync.StartedAt.RoomTimestamp, 5000, 5020);
    }

    [Fact]
    public void A_peer_ready_that_arrives_before_the_own_round_end_is_kept_and_a_repeated_ready_does_not_restamp()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        Assert.True(m.BothReadyAndStart());

        // B ends its round first and is ready for the next one while A still plays.
        m.B.Run(m.ScreenB.Sync.EndRound);
        m.B.Run(m.ScreenB.Net.Ready);
        m.B.Run(m.ScreenB.Net.Ready);
        // A now holds B's flag while its own round is still running. If EndRound on A cleared it,
        // the pair would wait for a Ready that B has already sent.
        Assert.True(m.StepUntil(() => m.ScreenA.Sync.readyState.oppPlayer, 10));
        m.A.Run(m.ScreenA.Sync.EndRound);
        m.A.Run(m.ScreenA.Net.Ready);
        Assert.True(m.StepUntil(() => m.ScreenA.Spy.StartStamps.Count == 2, 10));
        Assert.True(m.StepUntil(() => m.ScreenA.Sync.Starts == 2 && m.ScreenB.Sync.Starts == 2, 15));

        // A Ready while both already are ready (before the start) moves nothing.
        m.A.Run(m.ScreenA.Sync.EndRound);
        m.B.Run(m.ScreenB.Sync.EndRound);
        m.A.Run(m.ScreenA.Net.Ready);
        m.B.Run(m.ScreenB.Net.Ready);
        Assert.True(m.StepUntil(() => m.ScreenA.Spy.StartStamps.Count == 3, 10));
        // This Ready falls between the stamp and the start. A new stamp here would delay the start
        // and bring the count below to 4.
        m.A.Run(m.ScreenA.Net.Ready);
        Assert.True(m.StepUntil(() => m.ScreenA.Sync.Starts == 3 && m.ScreenB.Sync.Starts == 3, 15));
        Assert.Equal(3, m.ScreenA.Spy.StartStamps.Count);
    }

    [Fact]
    public void A_rejoin_after_a_drop_skips_the_room_joined_steps_and_the_match_goes_on()
    {
        var m = new ScreenPair(withUi: true);
        m.MeetInRoom();
        Assert.True(m.BothReadyAndStart());
        // Set on B alone as a marker: joining a fresh room empties the match id, so finding it
        // intact later shows that those steps were skipped.
        m.B.Run(() => MGNWGameManager.I.MatchID = "m-1");

        m.CutLink(m.B);
        // The drop has to be noticed first; just after the cut B could still read as connected and
        // in the room, and the next wait would pass at once.
        Assert.True(m.StepUntil(() => m.ScreenB.Net.m_oneTimeCall, 10));
        Assert.True(m.StepUntil(() => m.B.Run(MultiplayerService.IsInRoom) && m.B.Run(() => MultiplayerService.IsConnected), 10));
        m.Step(30);

        m.B.Run(() =>
        {
            Assert.Equal(CONNECT_STATE.DONE, m.ScreenB.Net.CState);
            Assert.False(((MGUIHandler)m.ScreenB.Locator.m_uiHandler!).popupMessage!.IsShowing, "no 'Game is over' on a rejoin");
            Assert.Equal("m-1", MGNWGameManager.I.MatchID);
            Assert.True(m.ScreenB.Net.isConnectable);
            Assert.True(m.ScreenB.Sync.IsGameStarted);
            Assert.False(m.ScreenB.Sync.IsGameFinished);
            Assert.NotNull(MGNWGameManager.I.LocalPlayer);
            Assert.NotNull(MGNWGameManager.I.OppPlayer);
        });
        // The rejoin must neither lose a player nor spawn another one, on either device.
        Assert.Equal(2, ScreenPair.Players(m.A));
        Assert.Equal(2, ScreenPair.Players(m.B));
        Assert.Equal(0, m.ScreenA.Sync.ResultChecks);
    }

    [Fact]
    public void A_fresh_room_clears_an_earlier_match_id_and_spawns_the_player_once()
    {
        var m = new ScreenPair();
        // Written before the room exists, so that only the join can have emptied it.
        m.B.Run(() => MGNWGameManager.I.MatchID = "stale");
        m.MeetInRoom();
        m.B.Run(() => Assert.Equal(string.Empty, MGNWGameManager.I.MatchID));
        // Leaves time for a second spawn to reach A before the players are counted.
        m.Step(20);
        Assert.Equal(2, ScreenPair.Players(m.A));
    }
}
