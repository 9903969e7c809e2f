using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The penalty game's match manager: turns the match clock's game into rounds. Each round one device
/// kicks and the other keeps goal; each seals its pick with the room, which releases both together, and
/// each device plays and scores the shot from the released pair, so both reach the same round results.
/// </summary>
public sealed partial class PenaltyGameSyncManager : MGGameSyncManagerBase, ISealedCallHandler
{
    /// <summary>The screen's match manager when the screen plays this game.</summary>
    public static PenaltyGameSyncManager? Current => MGNetWorkClassCaller.I?.m_gsyncManager as PenaltyGameSyncManager;

    public const float PICK_SPEED = 10.0f;
    public const string ROUND_TEXT = "Round {0}";

    /// <summary>The current round, counted from 0; advanced when the next round is prepared.</summary>
    public int m_roundCounter;
    /// <summary>A round has started on this screen; from then on the link is watched for a rejoin.</summary>
    public bool m_oneRoundStarted;
    /// <summary>Both picks of this round are in and its shot plays or has played; cleared when a round starts.</summary>
    public bool m_roundFinished;
    /// <summary>The role views; the screen's layout wires them (typed nullable only for its builder's sake).</summary>
    [Required]
    public SwitchState? m_switchState;
    /// <summary>This player's pick of the round is made (the button, the countdown's end or the room's deadline).</summary>
    public bool m_actionClicked;
    /// <summary>This device sent its kick pick this round.</summary>
    public bool m_isSentKickPos;
    /// <summary>This device sent its keeper pick this round.</summary>
    public bool m_isSentGoalPos;
    /// <summary>The room released this round's kick pick.</summary>
    public bool m_isGotKickPos;
    /// <summary>The room released this round's keeper pick.</summary>
    public bool m_isGotGoalPos;

    private bool _actionListenerAdded;

    /// <summary>The screen's UI controller, resolved at the first run: the layout attaches it after this manager.</summary>
    private MGUIHandler _ui = null!;

    private MGUIHandler Ui => _ui;

    private SwitchState Roles => m_switchState!;

    public override void OnCreated()
    {
        base.OnCreated();
        m_oneRoundStarted = false;
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
        HookActionButton();

        // The menu shows the balance; a match screen that opens after a settlement shows the new one.
        // A practice never asks the platform anything.
        if (!_ui.IsPractice)
        {
            WGPHandler.Instance.UpdateUserInfo();
        }
    }

    public override void OnFrame()
    {
        base.OnFrame();
        Ui.popupHud.countTime.UpdateTimer(m_roundCounter + 1);
        if (!m_oneRoundStarted)
        {
            m_oneRoundStarted = m_gameStarted;
            if (!m_oneRoundStarted)
            {
                return;
            }
        }

        if (!m_gameFinished && MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw)
        {
            nw.HandleRejoin();
        }
    }

    /// <summary>The first round's roles, by the rules' kick order; later rounds swap them.</summary>
    public override void ReadyToPlay()
    {
        base.ReadyToPlay();
        if (m_oneRoundStarted)
        {
            return;
        }

        if (LocalKicksIn(0))
        {
            Roles.SwitchKicker(Vector3.Zero);
        }
        else
        {
            Roles.SwitchKeeper(Vector3.Zero);
        }
    }

    /// <summary>The key of the room property in which the room server names the drawn first kicker.</summary>
    public const string FIRST_KICKER_KEY = "!first";

    private static bool LocalKicksIn(int round) =>
        MultiplayerService.GetLocalPlayer() is { } me ? KickerOfRound(round) == me.Id : MultiplayerService.IsMasterClient();

    /// <summary>
    /// The player id that kicks <paramref name="round"/>: the first kicker is the one the room server drew
    /// ("!first"), so creating the room gives no edge. Outside a room of two (a bare test device) only a
    /// master would kick; a room without the draw (an older server) falls back to the master.
    /// </summary>
    private static int KickerOfRound(int round)
    {
        var me = MultiplayerService.GetLocalPlayer()?.Id;
        var other = MultiplayerService.GetOtherPlayers() is [var opponent, ..] ? opponent.Id : (int?)null;
        if (me is not { } local || other is not { } opp)
        {
            return MultiplayerService.IsMasterClient() ? me ?? 0 : other ?? 0;
        }

        int first;
        if (MultiplayerService.TryGetRoomProperty(FIRST_KICKER_KEY, out var drawn) && drawn is int id && (id == local || id == opp))
        {
            first = id;
        }
        else
        {
            first = MultiplayerService.IsMasterClient() ? local : opp;
            LogLine("no drawn first kicker in the room: the master kicks first");
        }

        return PenaltyRules.KickerOf(round, first, first == local ? opp : local);
    }

    /// <summary>Countdowns and the shot advance only on the match clock's ticks.</summary>
    public override bool FixedStep(float stepTime)
    {
        if (!base.FixedStep(stepTime))
        {
            return false;
        }

        Ui.m_countDown.OnUpdate(DeltaTime);
        Ui.m_actionCountDown.OnUpdate(DeltaTime);

        Roles.OnUpdate(DeltaTime);
        return true;
    }

    /// <summary>The action button says what this device's player does this round.</summary>
    public override string? ActionText => Roles.IsGoalKeeperTurn() ? PopupGameHud.SAVE : PopupGameHud.SHOOT;

    /// <summary>The pick may be made: the round runs and its start countdown is over.</summary>
    public override bool CanClick()
    {
        if (!m_gameStarted || MGNetWorkClassCaller.I is null)
        {
            return false;
        }

        return Ui.m_countDown.IsFinished();
    }

    private void HookActionButton()
    {
        if (_actionListenerAdded)
        {
            return;
        }

        _actionListenerAdded = true;
        Ui.popupHud.RegisterActionListener(OnLocalClickedActionButton);
        SetActionButton(false);
    }

    private void SetActionButton(bool interactable)
    {
        if (Ui.popupHud.m_actionButton is { } button)
        {
            button.Interactable = interactable;
        }
    }
}
