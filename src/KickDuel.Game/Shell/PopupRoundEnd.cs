using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>
/// Between two rounds: the next round's number, both panels, and a countdown after which this
/// device confirms its readiness on its own. The ready button stays hidden; a press of it (or the
/// countdown) sends readiness once per showing.
/// </summary>
public sealed class PopupRoundEnd : BasePopup
{
    /// <summary>The player panels; the framework's test screens show popups without them, and their players come from the registry.</summary>
    public InfoUI? uiPlayer;
    /// <summary>The opponent's player panel.</summary>
    public InfoUI? uiOpponent;
    /// <summary>None on the match screens: the countdown confirms readiness.</summary>
    public Button? m_BtnReady;
    /// <summary>Shown once readiness was sent, until the next round starts.</summary>
    [Required]
    public Label m_waitForOpponent = null!;
    /// <summary>The number of the coming round.</summary>
    [Required]
    public Label m_roundText = null!;
    /// <summary>The count after which this device confirms its readiness by itself.</summary>
    [Required]
    public SumoCountDown m_countDown = null!;
    public bool m_readyClicked = true;
    /// <summary>The one action that sends readiness; set by the controller.</summary>
    public Action? readyButtonClick;

    /// <summary>Leave asks first during a match: a Stay must find the popup, and its countdown, still there.</summary>
    public PopupRoundEnd()
    {
        m_hideOnClose = false;
    }

    private PopupConnecting _waiting = null!;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _waiting = Require(MGUIHandler.Current, "controller").popupWaitingResult;
        m_BtnReady?.OnClick.AddListener(ReadyButtonClick);
        m_waitForOpponent.Object.SetActive(false);
        AddCloseListener(LeaveThroughController);
    }

    public override void Show()
    {
        base.Show();
        m_waitForOpponent.Object.SetActive(false);
        m_BtnReady?.Object.SetActive(false);
        m_countDown.StartCount(null);
        m_readyClicked = false;
    }

    /// <summary>Hiding ends the showing: its countdown no longer confirms readiness.</summary>
    public override void Hide()
    {
        base.Hide();
        m_readyClicked = true;
    }

    public override void OnFrame()
    {
        // Only while shown, so a waiting popup shown between rounds by someone else stays visible.
        if (m_showing && _waiting.IsShowing)
        {
            _waiting.Hide();
        }

        if (m_readyClicked)
        {
            return;
        }

        m_countDown.OnUpdate(Time.DeltaTime);
        if (m_countDown.IsFinished())
        {
            ReadyButtonClick();
        }
    }

    public void ReadyButtonClick()
    {
        m_readyClicked = true;
        m_BtnReady?.Object.SetActive(false);
        m_waitForOpponent.Object.SetActive(true);
        readyButtonClick?.Invoke();
    }

    /// <summary>
    /// The one action readiness runs. The button's press keeps running <see cref="ReadyButtonClick"/>,
    /// which calls it, so a press sends once and the countdown does not send again.
    /// </summary>
    public void ReadyListener(Action listener)
    {
        readyButtonClick = listener;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnReady?.OnClick.RemoveAllListeners();
        m_BtnClose?.OnClick.RemoveAllListeners();
    }
}
