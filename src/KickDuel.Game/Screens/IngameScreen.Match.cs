using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    /// <summary>The template the connection manager spawns for each player.</summary>
    public const string FOOTBALL_PLAYER = FootballPlayer.TEMPLATE;

    /// <summary>Screen view ids of the objects that carry remote calls: the same on both devices.</summary>
    public const int NETWORK_MANAGER_VIEW = 1;
    public const int MATCH_MANAGER_VIEW = 2;

    /// <summary>
    /// The connection manager, the room clock and the match manager, wired into the locator. Built
    /// after the popups: the match manager takes the HUD's action button when created.
    /// </summary>
    private static void BuildManagers(MGNetWorkClassCaller locator, SwitchState? switchState)
    {
        MultiplayerClient.Current.RegisterTemplate(FOOTBALL_PLAYER, FootballPlayer.CreateTemplate);

        var network = new SceneObject(nameof(MGNetworkManagerBase));
        network.AddBehaviour<NetView>().SceneViewId = NETWORK_MANAGER_VIEW;
        var manager = network.AddBehaviour<MGNetworkManagerBase>();
        manager.m_prefabName = FOOTBALL_PLAYER;

        var roomTimer = new SceneObject(nameof(PenaltyRoomTimer)).AddBehaviour<PenaltyRoomTimer>();

        var match = new SceneObject(nameof(PenaltyGameSyncManager));
        match.AddBehaviour<NetView>().SceneViewId = MATCH_MANAGER_VIEW;
        var sync = match.AddBehaviour<PenaltyGameSyncManager>();
        sync.m_switchState = switchState;

        locator.m_nwManager = manager;
        locator.m_nwRoomTimer = roomTimer;
        locator.m_gsyncManager = sync;
    }
}
