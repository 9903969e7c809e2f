using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// The ready check before the match: both panels and Ready, which stays hidden once pressed. Once both
/// are ready the waiting line counts the lead-in down ("Match starts in 5…") on the room clock.
/// </summary>
public sealed class PopupReady : BasePopup
{
    public const string MATCH_STARTS = "Match starts in {0}…";

    /// <summary>The player panels; the framework's test screens show popups without them, and their players come from the registry.</summary>
    public InfoUI? uiPlayer;
    /// <summary>The opponent's player panel.</summary>
    public InfoUI? uiOpponent;
    /// <summary>Ready; hidden once pressed.</summary>
    [Required]
    public Button m_BtnReady = null!;
    /// <summary>Shown once Ready was pressed, until the match starts.</summary>
    [Required]
    public Label m_waitForOpponent = null!;

    private string m_waitingText = string.Empty;
    private int m_shownSeconds = -1;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_waitingText = m_waitForOpponent.Text;
        m_BtnReady.OnClick.AddListener(ReadyButtonClick);
        m_waitForOpponent.Object.SetActive(false);
        AddCloseListener(LeaveThroughController);
    }

    public void ReadyListener(Action action) => m_BtnReady.OnClick.AddListener(action);

    public void ReadyButtonClick()
    {
        m_BtnReady.Object.SetActive(false);
        SoundManager.Instance?.PlayOneShot(SoundType.Ready);
        m_waitForOpponent.Object.SetActive(true);
    }

    /// <summary>Ready again for the next match in the same room (a rematch).</summary>
    public void ResetReady()
    {
        m_BtnReady.Object.SetActive(true);
        m_waitForOpponent.Object.SetActive(false);

        // The last match's count must not stay on the line when it shows again.
        m_shownSeconds = -1;
        m_waitForOpponent.Text = m_waitingText;
    }

    public override void OnFrame()
    {
        if (!m_showing || !m_waitForOpponent.Object.ActiveSelf)
        {
            return;
        }

        // Written only when the second changes: a steady frame makes no new text.
        var seconds = LeadInSeconds();
        if (seconds != m_shownSeconds)
        {
            m_shownSeconds = seconds;
            m_waitForOpponent.Text = seconds > 0 ? string.Format(CultureInfo.InvariantCulture, MATCH_STARTS, seconds) : m_waitingText;
        }
    }

    /// <summary>Whole seconds until the match starts once both are ready and the start is stamped; 0 before that.</summary>
    public static int LeadInSeconds()
    {
        if (MGNetWorkClassCaller.I is not { GameSync: { readyState.Ready: true, m_gameStarted: false }, m_nwRoomTimer: { IsRoomTimeSet: true } timer })
        {
            return 0;
        }

        // A start left from an earlier round reads as long past: no count until the new one arrives.
        var left = MGGameSyncManagerBase.StartTimeStampOffset - timer.RoomTimestamp;
        return left is > 0 and <= MGGameSyncManagerBase.StartTimeStampOffset ? (left + 999) / 1000 : 0;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnReady.OnClick.RemoveAllListeners();
        m_BtnClose?.OnClick.RemoveAllListeners();
    }
}
