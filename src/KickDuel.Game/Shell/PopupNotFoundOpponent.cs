using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>No opponent found: close exits, retry runs its own list (the controller's actions, then its own hide).</summary>
public sealed class PopupNotFoundOpponent : PopupMessage
{
    /// <summary>Runs the controller's retry, then hides the popup.</summary>
    [Required]
    public Button m_BtnRetry = null!;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_BtnRetry.OnClick.AddListener(Hide);
    }

    public void AddRetryListener(Action action) => m_BtnRetry.OnClick.AddListener(action);

    public void RemoveRetryListener(Action action) => m_BtnRetry.OnClick.RemoveListener(action);

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnRetry.OnClick.RemoveAllListeners();
    }
}
