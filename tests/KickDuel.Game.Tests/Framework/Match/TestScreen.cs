using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Framework.Match;

/// <summary>
/// A small match screen: the locator with a connection manager (scene view 1), a match manager
/// (scene view 2) and the penalty room clock, and the football player template. Built as the
/// device's "IngameScene", so an exit reloads it.
/// </summary>
internal sealed class TestScreen
{
    public const string Template = "TestFootballPlayer";

    public required MGNetWorkClassCaller Locator { get; init; }

    public required MGNetworkManagerBase Net { get; init; }

    public required TestSync Sync { get; init; }

    public required PenaltyRoomTimer Timer { get; init; }

    public required CallSpy Spy { get; init; }

    /// <summary>Registers the screen and the template on the current device and builds it.</summary>
    public static TestScreen Open(string nickName, bool withUi = false)
    {
        var device = Engine.Hosting.DeviceContext.Current;
        device.Settings.SetString(MGLoginHandler.NET_NICKNAME, nickName);
        MultiplayerClient.Current.RegisterTemplate(Template, FootballPlayer.CreateTemplate);
        TestScreen? built = null;
        device.Screens.Register(GameScreens.IngameScene, () => built = Build(withUi));
        return built = Build(withUi);
    }

    /// <summary>The screen last built on the current device (a reload builds a new one).</summary>
    public static TestScreen Current() => new()
    {
        Locator = MGNetWorkClassCaller.I!,
        Net = MGNetWorkClassCaller.I!.m_nwManager!,
        Sync = (TestSync)MGNetWorkClassCaller.I!.m_gsyncManager!,
        Timer = (PenaltyRoomTimer)MGNetWorkClassCaller.I!.m_nwRoomTimer!,
        Spy = MGNetWorkClassCaller.I!.m_nwManager!.Object.GetBehaviour<CallSpy>()!,
    };

    private static TestScreen Build(bool withUi)
    {
        // What the game's boot installs: the platform client behind the framework.
        MatchPlatform.Install(new StakeMatchPlatform());
        var locator = new SceneObject("Locator").AddBehaviour<MGNetWorkClassCaller>();
        var netObj = new SceneObject("NetworkManager");
        netObj.AddBehaviour<NetView>().SceneViewId = 1;
        var net = netObj.AddBehaviour<MGNetworkManagerBase>();
        net.m_prefabName = Template;
        var spy = netObj.AddBehaviour<CallSpy>();
        var syncObj = new SceneObject("MatchManager");
        syncObj.AddBehaviour<NetView>().SceneViewId = 2;
        var sync = syncObj.AddBehaviour<TestSync>();
        var timer = new SceneObject("RoomTimer").AddBehaviour<PenaltyRoomTimer>();
        locator.m_nwManager = net;
        locator.m_gsyncManager = sync;
        locator.m_nwRoomTimer = timer;
        if (withUi)
        {
            var message = new SceneObject("Message");
            new SceneObject("Root", message);
            // Attached once wired, as the screen's layout does: its set-up runs when attached.
            var uiObj = new SceneObject("UI");
            var ui = new MGUIHandler { popupMessage = message.AddBehaviour<PopupMessage>() };
            var notFound = new SceneObject("NotFound");
            new SceneObject("Root", notFound);
            ui.popupNotFound = notFound.AddBehaviour<PopupNotFoundOpponent>();
            uiObj.Attach(BareParts.Fill(ui));
            locator.m_uiHandler = ui;
        }

        return new TestScreen { Locator = locator, Net = net, Sync = sync, Timer = timer, Spy = spy };
    }
}
