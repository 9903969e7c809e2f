using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// The player's match history, opened from the account popup: reads "get-history" each time it opens,
/// shows a spinner meanwhile, the reason with Retry when it fails, "No matches yet" for none, else the
/// rows newest first. The list scrolls by the wheel over it, Newer and Older (Tab and Enter reach them),
/// Page Up and Page Down, Home and End; a scroll bar and "1–7 of 23" show where it stands.
/// </summary>
public sealed partial class WGPHistoryPopup : BasePopup
{
    public const string LOADING = "Loading your matches …";
    public const string EMPTY = "No matches yet";

    [Required]
    public SceneObject m_loadingPart = null!;
    [Required]
    public SceneObject m_failedPart = null!;
    [Required]
    public SceneObject m_emptyPart = null!;
    [Required]
    public SceneObject m_listPart = null!;
    [Required]
    public Label m_failedReasonText = null!;
    [Required]
    public Button m_retryButton = null!;

    // Each request has a number; a reply to an older one (Retry pressed twice, the popup closed and
    // opened again) is not shown.
    private int m_request;

    private IReadOnlyList<MatchHistoryEntry> m_entries = [];

    public WGPHistoryPopup()
    {
        m_overlay = true;
    }

    /// <summary>The rows the list holds (all of them, not only those on screen).</summary>
    public IReadOnlyList<MatchHistoryEntry> Entries => m_entries;

    public bool IsLoading => m_loadingPart.ActiveSelf;

    public override void OnCreated()
    {
        base.OnCreated();
        m_retryButton.OnClick.AddListener(Load);
        OnCreatedList();
    }

    /// <summary>Shows the popup and reads the history afresh.</summary>
    public override void Show()
    {
        base.Show();
        Load();
    }

    public override void Hide()
    {
        base.Hide();
        m_request++;
    }

    /// <summary>Asks the platform for the signed-in player's matches.</summary>
    public void Load()
    {
        var request = ++m_request;
        ShowPart(m_loadingPart);
        WGPHandler.Instance.UserGetHistory(WGPOrvoWalletUser.m_id, (api, success, json) => OnReply(request, api, success, json));
    }

    /// <summary>Shows these rows as if they had come from the platform (also the screenshot's sample).</summary>
    public void ShowEntries(IReadOnlyList<MatchHistoryEntry> entries)
    {
        m_request++;
        Log.Info(nameof(WGPHistoryPopup), entries.Count.ToString(CultureInfo.InvariantCulture) + " matches");
        m_entries = entries;
        m_first = 0;
        ShowPart(entries.Count == 0 ? m_emptyPart : m_listPart);
        Refresh();
    }

    private void OnReply(int request, API api, bool success, string json)
    {
        if (request != m_request || !m_showing)
        {
            return;
        }

        var err = string.Empty;
        var entries = success ? MatchHistory.Parse(json, WGPOrvoWalletUser.m_id, out err) : null;
        if (entries is null)
        {
            m_failedReasonText.Text = PlayerNotice.Describe(api, success, json)?.Text ?? err;
            ShowPart(m_failedPart);
            return;
        }

        ShowEntries(entries);
    }

    private void ShowPart(SceneObject part)
    {
        m_loadingPart.SetActive(part == m_loadingPart);
        m_failedPart.SetActive(part == m_failedPart);
        m_emptyPart.SetActive(part == m_emptyPart);
        m_listPart.SetActive(part == m_listPart);
    }

    public override void OnFrame()
    {
        if (!m_showing || !m_listPart.ActiveInHierarchy)
        {
            return;
        }

        var input = Device.Input;
        var rows = m_rows.Count;
        var step = input.Wheel is var wheel && wheel != 0 && m_listArea.ContainsScreenPoint(input.PointerPosition) ? -Math.Sign(wheel)
            : input.WasKeyPressed(Key.PageDown) ? rows
            : input.WasKeyPressed(Key.PageUp) ? -rows
            : input.WasKeyPressed(Key.End) ? m_entries.Count
            : input.WasKeyPressed(Key.Home) ? -m_entries.Count
            : 0;
        if (step != 0)
        {
            Scroll(step);
        }
    }

    private static string Range(int first, int last, int count) =>
        string.Format(CultureInfo.InvariantCulture, "{0}–{1} of {2}", first, last, count);
}
