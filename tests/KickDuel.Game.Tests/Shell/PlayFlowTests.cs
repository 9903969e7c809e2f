/*
 * Drives one device of a hub pair from the Play button through the stake notice, the balance check
 * and the room search, then back to the menu by cancelling. The constructor boots the game, loads
 * the match screen, makes sure a connection manager exists and signs a user in against a recorded
 * platform server. The test presses buttons through the simulated pointer and steps the pair until
 * the screen and the connection state have caught up.
 */
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.StakeClient.Client;

namespace KickDuel.Game.Tests.Shell;

/// <summary>Play on the match screen with a room service behind it, pressed through the pointer.</summary>
public sealed class PlayFlowTests
{
    private readonly DevicePair _pair = DevicePair.OnHub();
    private readonly MGNetworkManagerBase _manager;
    /// <summary>
    /// Answers each request with a balance of 500, which covers the stake of 100, so the check
    /// passes without its popup.
    /// </summary>
    private readonly RecordingHandler _server = new() { Reply = _ => """{"error":false,"data":500}""" };

    public PlayFlowTests()
    {
        var host = _pair.A.Host;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        // Set before the screen loads, so that the screen starts with this key already stored.
        host.Device.Settings.SetBool(PopupRules.SEEN_KEY, true);
        host.Device.Screens.Load(GameScreens.IngameScene);
        host.RunFrames(1);
        // A manager supplied by the layout is kept; otherwise one is made, with its NetView added
        // first.
        _manager = host.Run(() =>
            MGNetWorkClassCaller.I!.m_nwManager ??= WithView(new SceneObject("NetworkManager")).AddBehaviour<MGNetworkManagerBase>());
        host.Run(() =>
        {
            MultiplayerService.SetLocalNickName("alice_u-alice");
            // Replaces the HTTP service after the boot, so that the balance request lands in the
            // recording handler.
            host.Device.Http = new HttpService(host.Device.Dispatcher, TimeSpan.FromSeconds(10), _server);
            GameConfig.GAMESERVER_TOKEN = "token-alice";
            WGPOrvoWalletUser.m_userName = "alice";
            WGPOrvoWalletUser.m_id = "u-alice";
        });
    }

    [Fact]
    public void Play_shows_the_stake_notice_and_the_balance_check_then_searches_and_cancel_returns_to_a_fresh_menu()
    {
        // Taken before Play, so the final check proves that the whole round of play and cancel
        // loads the screen exactly once.
        var loads = _pair.A.Device.Screens.LoadCount;
        Press(IngameScreen.PLAY);
        _pair.A.Run(() =>
        {
            Assert.True(MGInformUI.I is { Object.ActiveSelf: true });
            Assert.Equal("The stake for the match is 100 ORV", Find("Notice/Bar/Text").GetBehaviour<Label>()!.Text);
        });
        Assert.True(_pair.StepUntil(() => _pair.A.Run(() => Find(IngameScreen.CONNECTING + "/Root").ActiveInHierarchy), 5));
        // Single also proves that the balance was asked for once; the amount is the same 100 that
        // the notice names.
        Assert.EndsWith("/get-balance/u-alice?gameTypeId=" + _pair.A.Run(() => GameConfig.GAMETYPE_ID) + "&amount=100", Assert.Single(_server.Requests).Url, StringComparison.Ordinal);

        _pair.A.Run(() =>
        {
            Assert.False(MGUIHandler.Current!.m_popupCheckBalance!.IsShowing);
            Assert.False(Find(IngameScreen.PLAY).ActiveInHierarchy);
            Assert.True(Find(IngameScreen.EXIT).ActiveInHierarchy);
        });
        Assert.Equal(CONNECT_STATE.FINDING_ROOM, _manager.CState);
        Assert.True(_pair.StepUntil(() => _pair.A.Run(() => MultiplayerService.IsConnected), 5));

        _pair.Step(20);
        Press(IngameScreen.CONNECTING_CLOSE);
        _pair.Step(20);
        Assert.Equal(loads + 1, _pair.A.Device.Screens.LoadCount);
        _pair.A.Run(() =>
        {
            Assert.True(Find("PopupMenu/Root").ActiveInHierarchy);

            // A fresh connection manager, not searching (it connects again on its own).
            Assert.Equal(CONNECT_STATE.INVALID, MGNetWorkClassCaller.I!.m_nwManager!.CState);
        });
    }

    private static SceneObject WithView(SceneObject obj)
    {
        obj.AddBehaviour<NetView>().SceneViewId = 1;
        return obj;
    }

    /// <summary>
    /// Walks a path such as "Notice/Bar/Text": the first part is looked up in the world, the others
    /// child by child. A part missing in the middle throws rather than returning null.
    /// </summary>
    private SceneObject Find(string path)
    {
        var parts = path.Split('/');
        var obj = _pair.A.Device.World.FindObject(parts[0])!;
        return parts.Skip(1).Aggregate(obj, (o, p) => o.FindChild(p)!);
    }

    /// <summary>
    /// Position, press and release get a step apiece, so the interface sees them as separate
    /// pointer states and takes them as a click.
    /// </summary>
    private void Press(string name)
    {
        var center = _pair.A.Run(() => Find(name).GetBehaviour<Widget>()!.ScreenCenter);
        _pair.A.Input.PointerPosition = center;
        _pair.Step();
        _pair.A.Input.PointerDown = true;
        _pair.Step();
        _pair.A.Input.PointerDown = false;
        _pair.Step();
    }
}
