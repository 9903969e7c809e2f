using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>The wallet panel of the login screen, shown first: its button starts the wallet login.</summary>
public sealed class WGPDeepLinkLoginHadler : BasePopup
{
    /// <summary>Starts the wallet login.</summary>
    [Required]
    public Button m_okButton = null!;
    /// <summary>Runs the wallet login and tells the controller when the user is signed in.</summary>
    [Required]
    public DeepLinkLogin deepLink = null!;

    public WGPDeepLinkLoginHadler()
    {
        m_overlay = true;
    }

    public override void OnFirstRun() => m_okButton.OnClick.AddListener(OnLoginClicked);

    public override void Show() => base.Show();

    public void OnDeepLink()
    {
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_okButton.OnClick.RemoveListener(OnLoginClicked);
    }

    private void OnLoginClicked() => deepLink.OnDeeplinkLoginClicked();
}
