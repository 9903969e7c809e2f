using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// A failure the player can act on: it stays until dismissed, says what failed and why, and offers
/// Retry when retrying can help. One per screen that talks to a server; the latest notice replaces
/// the one showing.
/// </summary>
public sealed class PopupPlayerNotice : BasePopup
{
    public const string CLOSE = "Close";
    public const string OK = "OK";
    public const float BUTTON_OFFSET = 115;

    private static readonly DeviceSlot<PopupPlayerNotice?> s_i = new();

    [Required]

    public Label m_LblTitle = null!;
    [Required]
    public Label m_LblText = null!;
    [Required]
    public Button m_BtnRetry = null!;

    private Action? m_retry;

    /// <summary>The notice popup of the current screen, or none.</summary>
    public static PopupPlayerNotice? I => s_i.Value.Exists() ? s_i.Value : null;

    /// <summary>The notice showing (or shown last).</summary>
    public PlayerNotice? Notice { get; private set; }

    /// <summary>
    /// Shows the notice on the current screen; <paramref name="retry"/> runs on Retry, offered only
    /// when the notice says retrying helps. Without a notice popup on the screen, the notice bar says it.
    /// </summary>
    public static void Post(PlayerNotice notice, Action? retry = null)
    {
        Log.Info(nameof(PopupPlayerNotice), notice.Title + ": " + notice.Text);
        if (I is { } popup)
        {
            popup.Show(notice, retry);
            return;
        }

        MGInformUI.I?.ShowText(notice.Text, 4, false);
    }

    public override void OnCreated()
    {
        base.OnCreated();
        s_i.Value = this;
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_BtnRetry.OnClick.AddListener(OnRetryClicked);
    }

    public void Show(PlayerNotice notice, Action? retry)
    {
        Notice = notice;
        var canRetry = notice.CanRetry && retry is not null;
        m_retry = canRetry ? retry : null;
        m_LblTitle.Text = notice.Title;
        m_LblText.Text = notice.Text;
        m_BtnRetry.Object.SetActive(canRetry);
        if (m_BtnClose is { } close)
        {
            close.Text = canRetry ? CLOSE : OK;
            close.Position = close.Position with { X = canRetry ? -BUTTON_OFFSET : 0 };
        }

        if (!IsShowing)
        {
            Show();
        }
    }

    public override void Hide()
    {
        base.Hide();
        m_retry = null;
    }

    private void OnRetryClicked()
    {
        var retry = m_retry;
        Hide();
        retry?.Invoke();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnRetry.OnClick.RemoveAllListeners();
        if (ReferenceEquals(s_i.Value, this))
        {
            s_i.Value = null;
        }
    }
}
