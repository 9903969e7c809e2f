using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The ready check before the match: both panels and Ready, which stays hidden once pressed.</summary>
public sealed class PopupReady : BasePopup
{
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

    public override void OnFirstRun()
    {
        base.OnFirstRun();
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
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnReady.OnClick.RemoveAllListeners();
        m_BtnClose?.OnClick.RemoveAllListeners();
    }
}
