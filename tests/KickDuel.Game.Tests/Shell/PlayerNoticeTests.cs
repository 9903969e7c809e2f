/*
 * Follows failures from the player's action to the lasting notice and on through the repeated
 * attempt, for sign-in, the token faucet, the room server and room creation. The first two tests
 * use rigs with a fake platform; the last two use a pair of devices on a hub. The tests cause a
 * failure, let five seconds pass to show that the notice outlasts a toast, then remove the cause
 * and ask again. Button presses go through the interface, so the layout paths and popup fields
 * used here must match the screens.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.StakeClient.Login;
using KickDuel.Game.Tests.StakeClient.Stake;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Shell;

/// <summary>
/// Where a failure used to pass in silence or in a 1.5 s toast, a notice stays until dismissed, names
/// the service, its address and the cause, and its Retry works once the service answers.
/// </summary>
public sealed class PlayerNoticeTests
{
    private const string NOTICE_ROOT = PlayerNoticeLayout.NAME + "/Root";
    /// <summary>
    /// The button sits under the failed-stake part of the balance popup, so it is shown only while
    /// that part is active.
    /// </summary>
    private const string GET_TOKENS = IngameScreen.CHECK_BALANCE + "/Root/Card/" + IngameScreen.STAKE_FAILED + "/" + IngameScreen.BTN_GET_TOKEN;

    [Fact]
    public void A_sign_in_with_the_platform_unreachable_stays_named_and_Retry_signs_in()
    {
        using var rig = new LoginRig();
        // A null route stands for a platform that gives no reply, which the notice words as not
        // reachable.
        rig.Server.Route = _ => null;
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw-1234");
        rig.Frames(1);
        rig.Press(LoginScreen.LOGIN_OK);
        rig.Frames(3);

        rig.Seconds(5);
        Assert.Equal("The platform at http://127.0.0.1:5080 is not reachable.", rig.Lasting);
        Assert.True(rig.Shown(PlayerNoticeLayout.RETRY));

        // The platform answers from here on. The fields are not filled again, so Retry has to
        // resend the name and password it kept.
        rig.Server.Route = _ => FakePlatform.User("u1", "ann", 1000, token: "srv-token");
        rig.Press(PlayerNoticeLayout.RETRY);
        rig.Frames(4);

        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        var logins = rig.Server.Requests.Where(r => r.Path == "login/callback-server").ToList();
        // One failed attempt and one retry, both carrying the same credentials.
        Assert.Equal(2, logins.Count);
        Assert.All(logins, r => Assert.Equal(("ann", "pw-1234"), (r.Form["username"], r.Form["password"])));
    }

    [Fact]
    public void Get_tokens_in_a_stake_popup_shows_the_refusal_until_dismissed_and_then_the_tokens_paid()
    {
        var rig = new StakeRig();
        // A balance of 40 is too low for the stake, which brings up the part of the popup that
        // holds the button.
        rig.Answer("get-balance/", """{"error":false,"data":40}""");
        // The replies are used in order: the first press is refused, the second returns the user
        // with a balance of 140.
        rig.Answer("faucet", FakePlatform.Refused("faucet used recently: try again in 30 s"), FakePlatform.User(StakeRig.ME, "Robin", 140));
        rig.F.Game.Run(() => rig.Ui.m_popupCheckBalance!.Show());
        rig.Settle();
        Assert.True(rig.F.Game.Shown(GET_TOKENS));

        rig.F.Game.Press(GET_TOKENS);
        rig.Settle();
        rig.F.Game.Seconds(5);

        Assert.True(rig.F.Game.Shown(NOTICE_ROOT));
        Assert.Equal("The platform at http://127.0.0.1:5080 refused: faucet used recently: try again in 30 s.", rig.F.Game.Text(NOTICE_ROOT + "/Card/" + PlayerNoticeLayout.TEXT));

        // The fake answers every refusal with status 200, so no Retry is offered: the player closes it and asks again.
        Assert.False(rig.F.Game.Shown(NOTICE_ROOT + "/Card/" + PlayerNoticeLayout.RETRY));
        rig.F.Game.Press(NOTICE_ROOT + "/Card/" + PlayerNoticeLayout.CLOSE);
        rig.F.Game.Seconds(0.5);
        // The same button is used again, which also shows that the stake popup stayed open behind
        // the notice.
        rig.F.Game.Press(GET_TOKENS);
        rig.Settle();
        Assert.Equal(2, rig.Sent("faucet").Count);
        Assert.False(rig.F.Game.Run(() => PopupPlayerNotice.I!.IsShowing));
        // The new balance of 140 is 100 above the 40 from the balance check, and the toast names
        // that gain.
        Assert.Equal("+100 tokens", rig.F.Game.Run(() => MGInformUI.I!.m_text!.Text));
        Assert.Equal(140f, rig.F.Game.Run(() => WGPOrvoWalletUser.m_balance));
    }

    [Fact]
    public void Play_with_the_room_server_unreachable_names_its_address_and_Retry_starts_the_search()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        var a = pair.A;
        pair.Step(10);
        // The device drops its existing link before the network is cut, so Play has to connect
        // anew. The address given with the session source is the one the notice must name.
        a.Run(MultiplayerService.Disconnect);
        pair.SetNetworkAvailable(a, false);
        a.Run(() => MultiplayerClient.Current.UseSessions(() => pair.Hub!.CreateSession(), "127.0.0.1:5055"));

        Assert.True(pair.Press(a, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => a.Run(() => PopupPlayerNotice.I?.IsShowing == true), 20));
        // Converts five seconds into steps: at 1/64 s a frame this would be 320.
        pair.Step((int)(5 / pair.FrameSeconds));

        a.Run(() =>
        {
            Assert.True(PopupPlayerNotice.I!.IsShowing);
            Assert.Equal("The room server at 127.0.0.1:5055 is not reachable.", PopupPlayerNotice.I.Notice!.Text);
            // The connecting popup must have closed, or it would go on showing a search that has
            // already failed.
            Assert.False(MGUIHandler.Current!.popupConnecting!.IsShowing);
        });

        // The network must be back before Retry is pressed, since the retry connects at once and
        // would otherwise fail the same way.
        pair.SetNetworkAvailable(a, true);
        Assert.True(pair.Press(a, _ => PopupPlayerNotice.I?.m_BtnRetry));

        // Nobody else is searching: the search runs to its end, the offer of a room of one's own.
        Assert.True(pair.StepUntil(() => a.Run(() => MGUIHandler.Current?.popupNotFound?.IsShowing == true), 15));
        Assert.False(a.Run(() => PopupPlayerNotice.I!.IsShowing));
    }

    [Fact]
    public void A_room_name_taken_before_its_owner_asks_shows_the_refusal_without_a_reload_and_Retry_makes_a_room()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        var (a, b) = (pair.A, pair.B);
        pair.Step(10);
        Assert.True(pair.Press(a, ui => ui.popupMenu?.m_BtnQuickMatch));
        // A's first search has to end with nobody found, because the button that leads to making a
        // room is on that popup.
        Assert.True(pair.StepUntil(() => a.Run(() => MGUIHandler.Current?.popupNotFound?.IsShowing == true), 15));

        // The squatter holds the very name A draws next (a fixed suffix stands in for guessing it), in a closed
        // room, so A's retry finds nothing to join and must make its own.
        var suffixes = new Queue<string>(["squatted"]);
        var taken = a.Run(() =>
        {
            // The queue holds one suffix, so A's first room name collides and the next one falls
            // back to a random suffix, which lets the second attempt succeed.
            a.Network!.m_roomSuffix = () => suffixes.Count > 0 ? suffixes.Dequeue() : MGRoomName.RandomSuffix();
            return MGRoomName.ForOwner(WGPOrvoWalletUser.m_userName, "squatted");
        });
        Assert.True(b.Run(() => MultiplayerService.MakeRoom(taken, new RoomSettings { MaxPlayers = 2, PlayerTtl = 60_000, EmptyRoomTtl = 600_000 })));
        // MakeRoom returning true means only that the request went out; B must be in the room
        // before it can close it.
        Assert.True(pair.StepUntil(() => b.Run(() => MultiplayerService.GetRoomName()) == taken, 5));
        Assert.True(b.Run(() => MultiplayerService.SetRoomOpen(false)));
        // Gives the closing time to reach the hub before A looks for a room to join.
        pair.Step(2);

        // Taken before the refusal and compared twice below: neither the refusal nor the
        // successful retry may reload the screen.
        var loads = a.Run(() => a.Host.Device.Screens.LoadCount);
        Assert.True(pair.Press(a, ui => ui.popupNotFound?.m_BtnRetry));
        Assert.True(pair.StepUntil(() => a.Run(() => PopupPlayerNotice.I?.IsShowing == true), 5));
        pair.Step((int)(5 / pair.FrameSeconds));

        a.Run(() =>
        {
            Assert.Equal(loads, a.Host.Device.Screens.LoadCount);
            Assert.True(PopupPlayerNotice.I!.IsShowing);
            Assert.Equal(PlayerNotice.NO_ROOM, PopupPlayerNotice.I.Notice!.Title);
            Assert.Contains($"refused: A room named \"{taken}\" already exists", PopupPlayerNotice.I.Notice.Text, StringComparison.Ordinal);
            Assert.True(PopupPlayerNotice.I.m_BtnRetry!.Object.ActiveSelf);
            // The refused request must leave A outside any room, so that Retry starts from a clean
            // state.
            Assert.False(MultiplayerService.IsInRoom());
        });

        Assert.True(pair.Press(a, _ => PopupPlayerNotice.I?.m_BtnRetry));
        // Being master client shows that A made this room itself rather than joining the closed
        // one.
        Assert.True(pair.StepUntil(() => a.Run(() => MultiplayerService.IsInRoom() && MultiplayerService.IsMasterClient()), 5));
        a.Run(() =>
        {
            Assert.NotEqual(taken, MultiplayerService.GetRoomName());
            // With an empty suffix ForOwner gives the part of the name that A's rooms share, so
            // only the suffix has changed.
            Assert.StartsWith(MGRoomName.ForOwner(WGPOrvoWalletUser.m_userName, string.Empty), MultiplayerService.GetRoomName(), StringComparison.Ordinal);
            Assert.Equal(CONNECT_STATE.WAITING_OPP, MGNetWorkClassCaller.I!.m_nwManager!.CState);
            Assert.Equal(loads, a.Host.Device.Screens.LoadCount);
            Assert.False(PopupPlayerNotice.I!.IsShowing);
        });
    }
}
