using System.Text;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

public sealed partial class DeepLinkLogin
{
    public const string ADDRESS_COPIED = "Address copied";

    /// <summary>Characters per shown line of the address: it has no spaces to wrap at.</summary>
    public const int ADDRESS_LINE_CHARS = 52;

    /// <summary>Shown when no browser opened the login page: the address to open by hand, with Copy.</summary>
    [Required]
    public SceneObject m_browserFallback = null!;
    [Required]
    public Label m_browserAddress = null!;
    [Required]
    public Button m_copyAddress = null!;
    [Required]
    public Button m_fallbackClose = null!;

    private string? m_openedUrl;
    private Action<string>? m_openFailedHandler;

    /// <summary>The address the fallback offers, while it shows.</summary>
    public string? FallbackAddress => m_browserFallback.ActiveSelf ? m_openedUrl : null;

    private void OnFirstRunFallback()
    {
        m_browserFallback.SetActive(false);
        m_copyAddress.OnClick.AddListener(CopyAddress);
        m_fallbackClose.OnClick.AddListener(() => m_browserFallback.SetActive(false));
    }

    private void ListenForBrowser(bool listen)
    {
        m_openFailedHandler ??= OnBrowserFailed;
        Device.Browser.OpenFailed -= m_openFailedHandler;
        if (listen)
        {
            Device.Browser.OpenFailed += m_openFailedHandler;
        }
    }

    // The opener took the page and later found nothing to show it with (xdg-open: no method available).
    private void OnBrowserFailed(string url)
    {
        if (url == m_openedUrl && IsLoginPending)
        {
            ShowFallback();
        }
    }

    /// <summary>
    /// The login stays pending: a page opened by hand sends the same link back. The address holds only
    /// the proof key's public half.
    /// </summary>
    private void ShowFallback()
    {
        Notice(BROWSER_FAILED);
        m_browserAddress.Text = Broken(m_openedUrl ?? string.Empty);
        m_browserFallback.SetActive(true);
    }

    private void CopyAddress()
    {
        if (m_openedUrl is { } url)
        {
            Device.Input.SetClipboard(url);
            Notice(ADDRESS_COPIED);
        }
    }

    /// <summary>The address in lines of <see cref="ADDRESS_LINE_CHARS"/>.</summary>
    public static string Broken(string url)
    {
        var text = new StringBuilder(url.Length + (url.Length / ADDRESS_LINE_CHARS));
        for (var i = 0; i < url.Length; i += ADDRESS_LINE_CHARS)
        {
            if (i > 0)
            {
                text.Append('\n');
            }

            text.Append(url, i, Math.Min(ADDRESS_LINE_CHARS, url.Length - i));
        }

        return text.ToString();
    }
}
