using KickDuel.Engine.Scene;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The penalty game's match screen: the shared match screen frame around the pitch, its players and managers.</summary>
public static class PenaltyScreen
{
    /// <summary>The template the connection manager spawns for each player.</summary>
    public const string FOOTBALL_PLAYER = FootballPlayer.TEMPLATE;

    public static void Build() => Build(GameScreens.IngameScene, practice: false, extra: null);

    /// <summary>The match screen under that name; a practice one, and what the practice adds after the managers.</summary>
    internal static void Build(string screen, bool practice, Action? extra)
    {
        SwitchState? switchState = null;
        IngameScreen.BuildMatchScreen(
            screen,
            () => new SceneObject("Backdrop").AddBehaviour<StadiumBackdrop>(),
            background =>
            {
                FighterLayout.AddBackgroundFighters(background);
                switchState = PenaltyField.Build(null);
            },
            locator =>
            {
                BuildManagers(locator, switchState);
                FighterLayout.BindPanels(locator);
                extra?.Invoke();
            },
            practice);
    }

    /// <summary>
    /// The connection manager, the room clock and the match manager, wired into the locator. Built
    /// after the popups: the match manager takes the HUD's action button when created.
    /// </summary>
    private static void BuildManagers(MGNetWorkClassCaller locator, SwitchState? switchState)
    {
        MultiplayerClient.Current.RegisterTemplate(FOOTBALL_PLAYER, FootballPlayer.CreateTemplate);

        var network = new SceneObject(nameof(MGNetworkManagerBase));
        network.AddBehaviour<NetView>().SceneViewId = IngameScreen.NETWORK_MANAGER_VIEW;
        var manager = network.AddBehaviour<MGNetworkManagerBase>();
        manager.m_prefabName = FOOTBALL_PLAYER;

        var roomTimer = new SceneObject(nameof(PenaltyRoomTimer)).AddBehaviour<PenaltyRoomTimer>();

        var match = new SceneObject(nameof(PenaltyGameSyncManager));
        match.AddBehaviour<NetView>().SceneViewId = IngameScreen.MATCH_MANAGER_VIEW;
        var sync = match.AddBehaviour<PenaltyGameSyncManager>();
        sync.m_switchState = switchState;

        locator.m_nwManager = manager;
        locator.m_nwRoomTimer = roomTimer;
        locator.m_gsyncManager = sync;
    }
}
