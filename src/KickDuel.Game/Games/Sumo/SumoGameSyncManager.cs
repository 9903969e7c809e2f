using KickDuel.Engine.Hosting;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Rules.Sumo;

namespace KickDuel.Game.Games.Sumo;

/// <summary>
/// The sumo duel's match manager, on the match clock like the penalty match: rounds that start on
/// both devices at the common start, a start countdown, then a race of taps until one round
/// decision arrives or the time runs out. Best of three; the round flags of this device live here.
/// </summary>
public sealed partial class SumoGameSyncManager : MGGameSyncManagerBase
{
    /// <summary>The screen's match manager when the screen plays this game.</summary>
    public static SumoGameSyncManager? Current => MGNetWorkClassCaller.I?.m_gsyncManager as SumoGameSyncManager;

    public const string ROUND_TEXT = "Round {0}";
    public const string TIME_UP = "TIME!";

    /// <summary>Round wins that take the match.</summary>
    public const int ROUNDS_TO_WIN = SumoRules.RoundsToWin;

    /// <summary>The index of the third and last round.</summary>
    public const int LAST_ROUND = SumoRules.LastRound;

    public int m_roundCounter;
    public bool m_oneRoundStarted;

    /// <summary>The round-end sequence of this round has started.</summary>
    public bool m_roundFinished;

    /// <summary>This device answered (or ended) this round's question; it asks and answers no more.</summary>
    public bool m_gotAskFromOpp;

    /// <summary>This round's result was taken on this device.</summary>
    public bool m_finishedRound;

    /// <summary>"TIME!" has shown this round: no tap counts any more.</summary>
    public bool m_timeUp;

    /// <summary>The opponent's finish on the room clock as its question said; in a refereed room only compared with the verdict.</summary>
    public int m_oppFinish = SumoLocalHandler.NOT_FINISHED;

    /// <summary>Whole seconds of tapping per round before the master calls it even.</summary>
    public int m_roundTime = 10;

    /// <summary>The round's verdict over the ring and the burst where the fighters meet; set by the layout, may be absent.</summary>
    public PopText? m_resultText;
    public BurstView? m_resultBurst;

    /// <summary>The screen's UI controller, resolved at the first run; the sumo rig runs the duel without one.</summary>
    private MGUIHandler? _ui;

    private MGUIHandler? Ui => _ui;

    public override void OnCreated()
    {
        base.OnCreated();
        m_oneRoundStarted = false;
    }

    // The menu shows the balance: a duel screen that opens after a settlement shows the new one.
    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = MGUIHandler.Current is { IsAlive: true } ui ? ui : null;
        WGPHandler.Instance.UpdateUserInfo();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        Ui?.popupHud.countTime.UpdateTimer(m_roundCounter + 1);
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

    /// <summary>Countdowns advance only on the match clock's ticks.</summary>
    public override bool FixedStep(float stepTime)
    {
        if (!base.FixedStep(stepTime))
        {
            return false;
        }

        if (Ui is { } ui)
        {
            ui.m_countDown.OnUpdate(DeltaTime);
            ui.m_actionCountDown.OnUpdate(DeltaTime);
            if (ui.m_actionCountDown.IsOnFinalWord)
            {
                m_timeUp = true;
            }
        }

        FollowReferee();
        return true;
    }

    /// <summary>Taps count while the round runs past its start countdown, before "TIME!", and is not yet decided.</summary>
    public override bool CanClick()
    {
        if (!m_gameStarted || m_gameFinished || m_finishedRound || m_roundFinished || m_timeUp || MGNetWorkClassCaller.I is null)
        {
            return false;
        }

        var count = Ui?.m_countDown;
        return count is null || count.IsFinished();
    }

    private static void LogLine(string text) => Log.Info(nameof(SumoGameSyncManager), text);

    private static void SetFighters(SumoLocalHandler.STATE state)
    {
        var registry = MGNWGameManager.I;
        foreach (var player in (ReadOnlySpan<MGPlayerEntity?>)[registry.LocalPlayer, registry.OppPlayer])
        {
            if ((player as FighterPlayer)?.m_localHandler is { IsAlive: true } fighter)
            {
                fighter.SetState(state);
            }
        }
    }

    private static void Hangup()
    {
        if (MultiplayerService.IsInRoom())
        {
            MultiplayerService.Disconnect();
            MultiplayerService.LeaveRoom();
        }
    }
}
