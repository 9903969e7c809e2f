using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Games.Penalty;

/// <summary>
/// The match manager on one headless device with just what it reaches: the locator, a UI controller
/// with the HUD, both countdowns and the round popups, the two role views and two player objects.
/// No room: the test plays the opponent by calling the remote-call handlers itself.
/// </summary>
public sealed class MatchRig
{
    public MatchRig(string name)
    {
        Views = new PenaltyRig(new HeadlessHost(name));
        Calls = Host.Run(CallRecord.Attach);
        Host.Run(Build);
        Host.RunFrames(1);

        // Both copies run unowned here; the registry is told which is which after their first run.
        Host.Run(() =>
        {
            MGNWGameManager.I.LocalPlayer = Local;
            MGNWGameManager.I.OppPlayer = Opp;
        });
    }

    public PenaltyRig Views { get; }

    public HeadlessHost Host => Views.Host;

    /// <summary>The picks this device sent: outside a room each is its own release.</summary>
    public CallRecord Calls { get; }

    public PenaltyGameSyncManager Gm { get; private set; } = null!;

    public MGUIHandler Ui { get; private set; } = null!;

    public FootballPlayer Local { get; private set; } = null!;

    public FootballPlayer Opp { get; private set; } = null!;

    public PenaltyRoomTimer Timer { get; private set; } = null!;

    public SwitchState Switcher => Views.Switcher;

    /// <summary>The handshake done and the common start reached, with the local player in the given role.</summary>
    public void StartRound(bool localKicks)
    {
        Host.Run(() =>
        {
            Gm.ReadyToPlay();
            if (!Gm.m_oneRoundStarted)
            {
                if (localKicks)
                {
                    Switcher.SwitchKicker(default);
                }
                else
                {
                    Switcher.SwitchKeeper(default);
                }
            }

            Assert.Equal(localKicks, Switcher.IsKickerTurn());
            Gm.StartGame();
        });
    }

    public bool UntilCanClick() => Host.RunUntil(() => Gm.CanClick() && Ui.m_actionCountDown!.m_counter > 0, 10);

    /// <summary>Puts the active view's aiming control on a spot; the next tick highlights it.</summary>
    public void Aim(int posIndex) => Host.Run(() =>
    {
        var view = Switcher.ActiveView()!;
        view.m_control!.Position = view.m_goal!.GetTargetPositionByPosIndex(posIndex, true);
    });

    /// <summary>The opponent's pick as it arrives: the kick pick on the local keeper turn, the keeper pick otherwise.</summary>
    public void OpponentPicks(int posIndex, int sentTime = 0) => Host.Run(() =>
    {
        var info = new CallInfo(new NetPlayer(2, "opp_2"), sentTime);
        if (Switcher.IsGoalKeeperTurn())
        {
            Gm.GotKickPosRPC(posIndex, PenaltyGameSyncManager.PICK_SPEED, info);
        }
        else
        {
            Gm.GotGoalPosRPC(posIndex, PenaltyGameSyncManager.PICK_SPEED, info);
        }
    });

    public void Press() => Host.Run(() => Ui.popupHud!.m_actionButton!.OnClick.Invoke());

    /// <summary>Runs until the round's end sequence is over: the next round is prepared or the match finished.</summary>
    public bool UntilRoundOver(int roundCounter) =>
        Host.RunUntil(() => Gm.m_gameFinished || Gm.m_roundCounter > roundCounter, 10);

    private void Build()
    {
        var locator = new SceneObject("Locator").AddBehaviour<MGNetWorkClassCaller>();
        // Attached once wired, as the screen's layout does: its set-up runs when attached.
        var uiObj = new SceneObject("Ui");
        Ui = new MGUIHandler();
        Ui.popupHud = Popup<PopupGameHud>("Hud");
        Ui.popupHud.m_actionButton = WidgetFactory.Button("Action", Ui.popupHud.m_Root, "GO");
        Ui.popupHud.m_roundText = WidgetFactory.Label("RoundText", Ui.popupHud.m_Root, string.Empty);
        Ui.popupRoundEnd = Popup<PopupRoundEnd>("RoundEnd");
        Ui.popupRoundEnd.m_roundText = WidgetFactory.Label("RoundText", Ui.popupRoundEnd.m_Root, string.Empty);
        Ui.popupWaitingResult = Popup<PopupConnecting>("Waiting");
        Ui.popupReady = Popup<PopupReady>("Ready");
        Ui.popupOppLeftRoom = Popup<PopupOpponentLeftRoom>("OppLeft");
        Ui.m_countDown = Countdown("StartCount");
        Ui.m_actionCountDown = Countdown("ActionCount");
        uiObj.Attach(BareParts.Fill(Ui));

        var timerObj = new SceneObject("RoomTimer");
        Timer = timerObj.AddBehaviour<PenaltyRoomTimer>();

        var gmObj = new SceneObject("Match");

        // Outside a room a sealed pick is its own release: the manager hears its own pick back at once.
        gmObj.AddBehaviour<NetView>().SceneViewId = KickDuel.Game.Screens.IngameScreen.MATCH_MANAGER_VIEW;
        Gm = gmObj.AddBehaviour<PenaltyGameSyncManager>();
        Gm.m_switchState = Views.Switcher;
        locator.m_uiHandler = Ui;
        locator.m_gsyncManager = Gm;
        locator.m_nwRoomTimer = Timer;
        Views.KickView.m_actionString = "SHOOT!";
        Views.KeeperView.m_actionString = "SAVE!";

        Local = new SceneObject("Me").AddBehaviour<FootballPlayer>();
        Opp = new SceneObject("Them").AddBehaviour<FootballPlayer>();
    }

    private static T Popup<T>(string name)
        where T : BasePopup, new()
    {
        var obj = new SceneObject(name);
        new SceneObject("Root", obj);
        return obj.AddBehaviour<T>();
    }

    private static SumoCountDown Countdown(string name)
    {
        var obj = new SceneObject(name);
        var count = obj.AddBehaviour<SumoCountDown>();
        count.m_text = WidgetFactory.Label("Text", obj, string.Empty);
        obj.SetActive(false);
        return count;
    }
}
