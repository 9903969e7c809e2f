using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The information panel of the account popup: the user's texts, their labels and the panel's buttons.</summary>
public sealed class PopupWGPUserInfo : Behaviour
{
    public const string NONE_SHOWN = "—";

    /// <summary>The user's name, as shown.</summary>
    public string userName = string.Empty;
    /// <summary>The user's wallet address.</summary>
    public string userAddress = string.Empty;
    /// <summary>The in-game balance, as text.</summary>
    public string userIngameBalance = string.Empty;
    /// <summary>The ORV balance on the chain, when the server gives one.</summary>
    public string userORVBlance = string.Empty;
    /// <summary>The ETH balance on the chain, when the server gives one.</summary>
    public string userETHBalance = string.Empty;
    /// <summary>Shows the user's name.</summary>
    public Label? userNameText;
    /// <summary>Shows the wallet address.</summary>
    public Label? userAddressText;
    /// <summary>Shows the in-game balance.</summary>
    public Label? userIngameBalanceText;
    /// <summary>Shows the ORV balance on the chain.</summary>
    public Label? userORVBlanceText;
    /// <summary>Shows the ETH balance on the chain.</summary>
    public Label? userETHBalanceText;
    /// <summary>Asks the platform for free tokens.</summary>
    public Button? m_getFreeWGPToken;
    /// <summary>Withdraw; not available yet, it says so.</summary>
    public Button? m_withdrawButton;
    /// <summary>Deposit; not available yet, it says so.</summary>
    public Button? m_depositButton;
    /// <summary>Closes the account popup.</summary>
    public Button? m_closeButton;
    /// <summary>Signs the user out.</summary>
    public Button? m_signOut;
    /// <summary>Opens the match history over the account popup.</summary>
    public Button? m_historyButton;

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
