/*
 * Follows devices from connecting to a complete room, or to the not-found popup when nobody comes.
 * Screens connect as they are stepped; a search then stands at FINDING_ROOM, a creator waits at
 * WAITING_OPP with the timeOut running, and a complete pair ends at DONE. Tests that look at
 * popups build their screens with UI. The nickname test needs no room and opens screens on two
 * bare hosts that share a settings folder.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class MatchmakingTests
{
    [Fact]
    public void Play_before_the_connection_joins_once_connected_and_no_room_shows_not_found_no_earlier_than_2_5_s()
    {
        var m = new ScreenPair(withUi: true);
        m.Step(1);
        m.A.Run(() => Assert.False(MultiplayerService.IsConnected));
        // Asked for while still offline, so the request has to be kept until the connection is up.
        m.A.Run(m.ScreenA.Net.JoinRandomRoom);
        var notFound = m.A.Run(() => ((MGUIHandler)m.ScreenA.Locator.m_uiHandler!).popupNotFound!);

        m.Step(150); // 2.34 s
        Assert.True(m.A.Run(() => MultiplayerService.IsConnected));
        Assert.False(notFound.IsShowing);
        // The popup must open between 2.34 s and about 2.84 s, which brackets the 2.5 s minimum.
        Assert.True(m.StepUntil(() => notFound.IsShowing, 0.5));
        Assert.Equal(CONNECT_STATE.FINDING_ROOM, m.ScreenA.Net.CState);
    }

    [Fact]
    public void The_joiner_is_done_at_once_the_creator_only_when_the_second_player_enters()
    {
        var m = new ScreenPair();
        Assert.True(m.StepUntil(() => m.A.Run(() => MultiplayerService.IsConnected) && m.B.Run(() => MultiplayerService.IsConnected), 10));
        m.A.Run(() => m.ScreenA.Net.CreateRoom());
        Assert.True(m.StepUntil(() => m.ScreenA.Net.inRoom, 10));
        // Extra steps show that the creator stays waiting and does not reach DONE by itself.
        m.Step(30);
        Assert.Equal(CONNECT_STATE.WAITING_OPP, m.ScreenA.Net.CState);
        Assert.True(m.ScreenA.Sync.timeOut.Counting);

        m.B.Run(m.ScreenB.Net.JoinRandomRoom);
        Assert.True(m.StepUntil(() => m.ScreenB.Net.inRoom, 10));
        // Checked without another step, since the joiner finds its opponent already in the room.
        Assert.Equal(CONNECT_STATE.DONE, m.ScreenB.Net.CState);
        Assert.True(m.StepUntil(() => m.ScreenA.Net.CState == CONNECT_STATE.DONE, 10));
        // The wait must end with the opponent's arrival, or the not-found popup could open during
        // a match.
        Assert.False(m.ScreenA.Sync.timeOut.Counting);
    }

    [Fact]
    public void The_same_account_on_two_devices_never_completes_the_room()
    {
        // Both devices draw the same installation id from the same seed: equal nicknames.
        var m = new ScreenPair(withUi: true, nickB: "alice");
        Assert.True(m.StepUntil(() => m.A.Run(() => MultiplayerService.IsConnected) && m.B.Run(() => MultiplayerService.IsConnected), 10));
        m.A.Run(() => m.ScreenA.Net.CreateRoom());
        Assert.True(m.StepUntil(() => m.ScreenA.Net.inRoom, 10));
        m.B.Run(m.ScreenB.Net.JoinRandomRoom);
        // Waits until A lists both players; otherwise WAITING_OPP below could merely mean that B
        // had not arrived yet.
        Assert.True(m.StepUntil(() => m.A.Run(() => MultiplayerService.GetPlayerList().Length) == 2, 10));
        m.Step(30);

        Assert.Equal(CONNECT_STATE.WAITING_OPP, m.ScreenA.Net.CState);
        Assert.True(m.A.Run(() => ((MGUIHandler)m.ScreenA.Locator.m_uiHandler!).popupMessage!.IsShowing));
    }

    [Fact]
    public void The_masters_wait_for_an_opponent_ends_in_the_not_found_popup()
    {
        var m = new ScreenPair(withUi: true);
        Assert.True(m.StepUntil(() => m.A.Run(() => MultiplayerService.IsConnected), 10));
        m.A.Run(() => m.ScreenA.Net.CreateRoom());
        Assert.True(m.StepUntil(() => m.ScreenA.Sync.timeOut.Counting, 10));
        // Shortened only once the count is running, because Start is given the limit. The
        // configured wait of 250,000 s would be far too long to step through.
        m.A.Run(() => m.ScreenA.Sync.timeOut.TimeOut = 0.5f);
        var notFound = m.A.Run(() => ((MGUIHandler)m.ScreenA.Locator.m_uiHandler!).popupNotFound!);
        Assert.False(notFound.IsShowing);
        Assert.True(m.StepUntil(() => notFound.IsShowing, 1));
    }

    [Fact]
    public void Two_windows_of_one_installation_get_different_nicknames_and_each_keeps_its_own()
    {
        // A new folder for each run, so that no installation id from an earlier run is picked up.
        var folder = Path.Combine(Path.GetTempPath(), "kickduel-tests", "install-" + Guid.NewGuid().ToString("N"));
        var first = new Engine.Hosting.HeadlessHost("first", folder: folder);
        var second = new Engine.Hosting.HeadlessHost("second", folder: folder);
        var nickFirst = first.Run(() => { TestScreen.Open("alice"); return MultiplayerService.GetLocalNickName(); });
        var nickSecond = second.Run(() => { TestScreen.Open("alice"); return MultiplayerService.GetLocalNickName(); });
        // Opened again while the second window exists: the first must get its old nickname back
        // and not take a suffix.
        var again = first.Run(() => { TestScreen.Open("alice"); return MultiplayerService.GetLocalNickName(); });

        var id = first.Run(() => first.Device.Settings.GetString(MGNetworkManagerBase.INSTALL_ID));
        Assert.Equal("alice_" + id, nickFirst);
        // Both windows read the same installation id from the shared folder, so only the suffix
        // tells them apart.
        Assert.Equal("alice_" + id + "-2", nickSecond);
        Assert.Equal(nickFirst, again);
    }
}
