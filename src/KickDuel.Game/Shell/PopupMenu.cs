using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>The main menu: the signed-in player's name and balance, Play, Settings and Account.</summary>
public sealed class PopupMenu : BasePopup
{
    public const string NO_ACCOUNT = "No account signed in";
    public const string GUEST = "Guest";

    private string m_lastNick = string.Empty;
    private string m_lastNickName = GUEST;

    /// <summary>Play: the stake notice, then the balance check.</summary>
    [Required]
    public Button m_BtnQuickMatch = null!;
    /// <summary>Opens the settings popup.</summary>
    [Required]
    public Button m_BtnSetting = null!;
    /// <summary>Opens the account popup.</summary>
    [Required]
    public Button m_BtnShowInfo = null!;
    /// <summary>Creates a private room and shows its code.</summary>
    [Required]
    public Button m_BtnFriend = null!;
    /// <summary>Joins a friend's private room by its code.</summary>
    [Required]
    public Button m_BtnJoinCode = null!;
    /// <summary>An unstaked match against the computer.</summary>
    [Required]
    public Button m_BtnPractice = null!;
    /// <summary>The rules card.</summary>
    [Required]
    public Button m_BtnRules = null!;
    /// <summary>The signed-in player's balance.</summary>
    [Required]
    public Label m_LblCoin = null!;
    /// <summary>The signed-in player's name, or the room nickname's name part, or "Guest".</summary>
    [Required]
    public Label m_LblUseName = null!;

    /// <summary>"1 match waiting to be settled" while the platform has not settled a match of this player.</summary>
    [Required]
    public Label m_LblWaiting = null!;
    public float m_Coin;

    private int m_waitingShown = -1;

    private MGUIHandler _ui = null!;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
        WGPOrvoWalletUser.Load();
        UpdateInfo();
        m_BtnSetting.OnClick.AddListener(OnClickSetting);
        m_BtnShowInfo.OnClick.AddListener(OnClickPlayerInfo);
        m_BtnQuickMatch.OnClick.AddListener(PlayThroughController);
        m_BtnFriend.OnClick.AddListener(OnClickFriend);
        m_BtnFriend.Object.SetActive(true);
        m_BtnJoinCode.OnClick.AddListener(OnClickJoinCode);
        m_BtnJoinCode.Object.SetActive(true);
        m_BtnPractice.OnClick.AddListener(OnClickPractice);
        m_BtnPractice.Object.SetActive(Device.Screens.Exists(GameScreens.Practice));
        m_BtnRules.OnClick.AddListener(OnClickRules);
        m_BtnRules.Object.SetActive(true);
    }

    public override void OnFrame() => UpdateInfo();

    /// <summary>The labels follow the stored user at all times; without a signed-in user the room nickname (or "Guest") stands in.</summary>
    public void UpdateInfo()
    {
        var balance = WGPOrvoWalletUser.m_balance;
        if (balance != m_Coin || m_LblCoin.Text.Length == 0)
        {
            m_LblCoin.Text = balance.ToString(CultureInfo.InvariantCulture);
        }

        m_Coin = balance;
        if (StakeFlow.Instance.WaitingCount() is var waiting && waiting != m_waitingShown)
        {
            m_waitingShown = waiting;
            m_LblWaiting.Text = StakeFlow.WaitingText(waiting);
            m_LblWaiting.Object.SetActive(waiting > 0);
        }

        var name = WGPOrvoWalletUser.m_userName;
        var nick = MultiplayerService.GetLocalNickName();
        var shown = OutsideText.Escape(name.Length > 0 ? name : NameOfNick(nick));
        if (m_LblUseName.Text != shown)
        {
            m_LblUseName.Text = shown;
            Engine.Hosting.Log.Info(nameof(PopupMenu), "top bar shows " + shown);
        }
    }

    /// <summary>The player's part of a room nickname ("{name}_{id}"), worked out once per nickname.</summary>
    private string NameOfNick(string nick)
    {
        if (!ReferenceEquals(nick, m_lastNick))
        {
            m_lastNick = nick;
            m_lastNickName = nick.Length == 0 ? GUEST
                : WGPOrvoWalletUser.GetUserNameAndIDFronNetUser(nick, out var userName, out _) ? userName : nick;
        }

        return m_lastNickName;
    }

    public void OnClickSetting() => _ui.popupSetting.Show();

    /// <summary>Opens the account popup; a screen without one (or no signed-in user) says there is no account.</summary>
    public void OnClickPlayerInfo()
    {
        if (WGPOrvoWalletUser.m_id.Length > 0 && Object.World.FindFirst<WGPUserInfoPopup>() is { } account)
        {
            account.Show();
            return;
        }

        MGInformUI.I?.ShowText(NO_ACCOUNT, 1.5f, false);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        m_BtnSetting.OnClick.RemoveAllListeners();
        m_BtnQuickMatch.OnClick.RemoveAllListeners();
        m_BtnFriend.OnClick.RemoveAllListeners();
        m_BtnJoinCode.OnClick.RemoveAllListeners();
        m_BtnPractice.OnClick.RemoveAllListeners();
        m_BtnRules.OnClick.RemoveAllListeners();
    }

    private void PlayThroughController() => _ui.popupRules.BeforeFirstMatch(_ui.OnPlayButtonClicked);

    /// <summary>A match against the computer on its own screen; the link to the room service goes first, as for any other game.</summary>
    public void OnClickPractice() => _ui.popupRules.BeforeFirstMatch(OpenPractice);

    public void OnClickRules() => _ui.popupRules.ShowThen(null);

    // A friend match is a first match too: the rules card comes first on a fresh installation.
    private void OnClickFriend() => _ui.popupRules.BeforeFirstMatch(_ui.OnPlayFriendClicked);

    private void OnClickJoinCode() => _ui.popupRules.BeforeFirstMatch(_ui.OnJoinCodeClicked);

    private void OpenPractice()
    {
        MultiplayerService.Disconnect();
        Device.Screens.Load(GameScreens.Practice);
    }
}
