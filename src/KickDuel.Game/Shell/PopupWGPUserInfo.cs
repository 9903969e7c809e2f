using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The information panel of the account popup: the user's texts, their labels and the panel's buttons.</summary>
public sealed class PopupWGPUserInfo : Behaviour
{
    public const string NONE_SHOWN = "—";

    public string userName = string.Empty;
    public string userAddress = string.Empty;
    public string userIngameBalance = string.Empty;
    public string userORVBlance = string.Empty;
    public string userETHBalance = string.Empty;
    public Label? userNameText;
    public Label? userAddressText;
    public Label? userIngameBalanceText;
    public Label? userORVBlanceText;
    public Label? userETHBalanceText;
    public Button? m_getFreeWGPToken;
    public Button? m_withdrawButton;
    public Button? m_depositButton;
    public Button? m_closeButton;
    public Button? m_signOut;

    public override void OnFirstRun() => UpdateInfo();

    /// <summary>Copies each text into its label; an empty text shows a dash, so no row looks broken.</summary>
    public void UpdateInfo()
    {
        Set(userNameText, userName);
        Set(userAddressText, userAddress);
        Set(userIngameBalanceText, userIngameBalance);
        Set(userORVBlanceText, userORVBlance);
        Set(userETHBalanceText, userETHBalance);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text.Length > 0 ? OutsideText.Escape(text) : NONE_SHOWN;
        }
    }
}
