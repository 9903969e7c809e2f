/*
 * Plays two connected devices, A and B, through ScreenPair and checks how a screen reacts when the
 * opponent leaves or its own link is cut. MeetInRoom has to come first, and BothReadyAndStart then
 * begins the match. A rise in the device's LoadCount is the sign that the screen was exited.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class DepartureTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opponents_exit_call_and_its_leaving_check_the_result_once_and_hang_up_quietly(bool duringMatch)
    {
        var m = new ScreenPair(withUi: true);
        m.MeetInRoom();
        if (duringMatch)
        {
            Assert.True(m.BothReadyAndStart());
        }

        // Taken before A leaves, so that a screen change at any later point in the test shows up.
        var loads = m.B.Device.Screens.LoadCount;
        m.A.Run(() =>
        {
            m.ScreenA.Net.ExitGame();
            MultiplayerService.LeaveRoom();
        });
        Assert.True(m.StepUntil(() => !m.B.Run(MultiplayerService.IsInRoom), 10));
        // The extra steps give delayed reactions time to appear before the counts are checked.
        m.Step(60);

        // Whichever of the two notices comes later (a rejoin replays the buffered call) changes nothing.
        m.B.Run(() =>
        {
            m.ScreenB.Net.OtherPlayerExitGameRPC();
            m.ScreenB.Net.OnPlayerLeft(new NetPlayer(1, "alice"));
        });
        Assert.Equal(1, m.ScreenB.Sync.ResultChecks);
        Assert.True(m.ScreenB.Net.OpponentGoneHandled);
        // Leaving before the start must not mark a game as finished, as none was being played.
        Assert.Equal(duringMatch, m.ScreenB.Sync.IsGameFinished);
        m.B.Run(() => Assert.NotEqual(LinkState.Connected, MultiplayerService.GetLinkState()));

        // The own hang-up is no lost connection: no notice, no exit.
        Assert.Equal(loads, m.B.Device.Screens.LoadCount);
    }

    [Fact]
    public void A_lost_connection_on_the_ready_popup_before_the_first_round_exits()
    {
        var m = new ScreenPair(withUi: true);
        m.MeetInRoom();
        var loads = m.B.Device.Screens.LoadCount;
        m.CutLink(m.B);
        Assert.True(m.StepUntil(() => m.B.Device.Screens.LoadCount > loads, 10));
        Assert.Equal(0, m.ScreenB.Sync.ResultChecks);
    }

    [Fact]
    public void A_lost_connection_while_waiting_for_an_opponent_exits_and_one_during_the_match_does_not()
    {
        var m = new ScreenPair(withUi: true);
        m.MeetInRoom();
        Assert.True(m.BothReadyAndStart());
        var loads = m.A.Device.Screens.LoadCount;
        m.CutLink(m.A);
        // Waits until the lost link has been handled; without this the unchanged LoadCount below
        // would prove nothing.
        Assert.True(m.StepUntil(() => m.ScreenA.Net.m_oneTimeCall, 10));
        Assert.Equal(loads, m.A.Device.Screens.LoadCount);
        Assert.Equal(CONNECT_STATE.DONE, m.ScreenA.Net.CState);
    }
}
