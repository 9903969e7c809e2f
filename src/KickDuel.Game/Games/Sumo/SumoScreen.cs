using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Sumo;

/// <summary>
/// The sumo duel's screen: the match screen's shell (menu, popups, HUD, countdowns) around a ring
/// with two wrestlers, its own game version so duel players only meet each other, the sumo player
/// as the spawned template and the duel's match manager on the match clock.
/// </summary>
public static partial class SumoScreen
{
    public const string GAME_VERSION = Net.Rooms.RoomCoreOptions.SumoGameVersion;
    public const string ROOT = "SumoRing";
    public const string TITLE = "SUMO DUEL";
    public const string SUBTITLE = "Tap, press Space or A, as fast as you can. First to fill the meter shoves.";
    public const string BACK = "BtnPenalty";
    public const float ROUND_CLOCK_Y = 150;
    public const float ROUND_CLOCK_SIZE = 80;

    /// <summary>Where the fighters stand on the ring: feet line, centre to centre, size.</summary>
    public const float FEET_Y = -2.35f;
    public const float FIGHTER_GAP = 3.5f;
    public const float FIGHTER_SCALE = 1.3f;

    public static void Build()
    {
        // A link still up from another game would match this player with that game's players.
        MultiplayerService.Disconnect();
        IngameScreen.BuildMatchScreen(
            GameScreens.SumoScene,
            static () => { },
            static background => BuildRing(background),
            static locator =>
            {
                BuildManagers(locator);
                FighterLayout.BindPanels(locator);
                DressMenu(locator);
                TrimRoundMarkers(locator);
            });
    }

    /// <summary>The ring: the main camera, the painted hall and ring, and the two fighters on it.</summary>
    private static void BuildRing(MGBackgroundHandler background)
    {
        var root = new SceneObject(ROOT);
        var cameraObj = new SceneObject("MainCamera", root);
        var camera = cameraObj.AddBehaviour<Camera2D>();
        camera.HalfHeight = PenaltyLayout.HALF_HEIGHT;
        cameraObj.AddBehaviour<PenaltyCamera>();
        Camera2D.Main = camera;

        var hall = new SceneObject("Hall", root).AddBehaviour<PaintedView>();
        hall.Size = PenaltyLayout.BACKDROP_SIZE;
        hall.Paint = PaintHall;
        hall.CoversWindow = true;
        hall.SortingLayer = SortingLayers.Background;
        FighterLayout.AddFighters(background, root, new Vector2(0, FEET_Y), FIGHTER_GAP, FIGHTER_SCALE);
    }

    private static void BuildManagers(MGNetWorkClassCaller locator)
    {
        MultiplayerClient.Current.RegisterTemplate(SumoPlayer.TEMPLATE, SumoPlayer.CreateTemplate);

        var network = new SceneObject(nameof(MGNetworkManagerBase));
        network.AddBehaviour<NetView>().SceneViewId = IngameScreen.NETWORK_MANAGER_VIEW;
        var manager = network.AddBehaviour<MGNetworkManagerBase>();
        manager.m_prefabName = SumoPlayer.TEMPLATE;
        manager.m_gameVersion = GAME_VERSION;

        var roomTimer = new SceneObject(nameof(PenaltyRoomTimer)).AddBehaviour<PenaltyRoomTimer>();

        var match = new SceneObject(nameof(SumoGameSyncManager));
        match.AddBehaviour<NetView>().SceneViewId = IngameScreen.MATCH_MANAGER_VIEW;
        var sync = match.AddBehaviour<SumoGameSyncManager>();
        var ring = locator.m_background?.Object.World.FindObject(ROOT);
        var verdict = new SceneObject("Verdict", ring) { LocalPosition = new Vector3(0, 2f, 0) }.AddBehaviour<PopText>();
        verdict.SortingLayer = SortingLayers.AboveUi; // over the HUD
        sync.m_resultText = verdict;
        var burst = new SceneObject("Burst", ring).AddBehaviour<BurstView>();
        burst.SortingLayer = SortingLayers.Effects;
        burst.Reach = 1.6f;
        sync.m_resultBurst = burst;

        locator.m_nwManager = manager;
        locator.m_nwRoomTimer = roomTimer;
        locator.m_gsyncManager = sync;

        // The round's clock stands above the fighters, smaller than the start count, so it never hides the shove.
        if ((locator.m_uiHandler as MGUIHandler)?.m_actionCountDown is { } clock && clock.Object.GetBehaviour<Widget>() is { } holder)
        {
            holder.Position = new Vector2(0, ROUND_CLOCK_Y);
            if (clock.m_text is not null)
            {
                clock.m_text.FontSize = ROUND_CLOCK_SIZE;
            }
        }

        // Taps land anywhere on the ring: the duel has no action button.
        if ((locator.m_uiHandler as MGUIHandler)?.popupHud.m_actionButton is { } action)
        {
            action.Object.SetActive(false);
            ((MGUIHandler)locator.m_uiHandler!).popupHud.m_actionButton = null;
        }
    }

    /// <summary>A duel is won with two rounds: the panels show that many round dots.</summary>
    private static void TrimRoundMarkers(MGNetWorkClassCaller locator)
    {
        if (locator.m_uiHandler is not MGUIHandler ui)
        {
            return;
        }

        foreach (var panel in (ReadOnlySpan<InfoUI?>)[ui.popupHud.uiPlayer, ui.popupHud.uiHatter, ui.popupReady.uiPlayer, ui.popupReady.uiOpponent, ui.popupRoundEnd.uiPlayer, ui.popupRoundEnd.uiOpponent])
        {
            if (panel is null)
            {
                continue;
            }

            for (var i = SumoGameSyncManager.ROUNDS_TO_WIN; i < panel.m_roundInfos.Length; i++)
            {
                panel.m_roundInfos[i]?.Object.SetActive(false);
            }

            panel.m_roundInfos = panel.m_roundInfos[..Math.Min(panel.m_roundInfos.Length, SumoGameSyncManager.ROUNDS_TO_WIN)];
        }
    }

    /// <summary>The menu says which game this is.</summary>
    private static void DressMenu(MGNetWorkClassCaller locator)
    {
        if ((locator.m_uiHandler as MGUIHandler)?.popupMenu?.m_Root is not { } menu)
        {
            return;
        }

        if (MGHelper.FindChildRecursive(menu, "Title")?.GetBehaviour<Label>() is { } title)
        {
            title.Text = TITLE;
        }

        if (MGHelper.FindChildRecursive(menu, "Subtitle")?.GetBehaviour<Label>() is { } subtitle)
        {
            subtitle.Text = SUBTITLE;
        }
    }
}
