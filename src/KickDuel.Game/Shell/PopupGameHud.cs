using System.Globalization;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Shell;

/// <summary>The in-match display: both panels, the round, the action button and the exit.</summary>
public sealed class PopupGameHud : BasePopup
{
    public const string ROUND_TEXT = "Round {0}";
    public const string SHOOT = "SHOOT";
    public const string SAVE = "SAVE";

    /// <summary>This device's player panel.</summary>
    public InfoUI? uiPlayer;
    /// <summary>The opponent's player panel.</summary>
    public InfoUI? uiHatter;
    /// <summary>Keeps the current round, counted from 1.</summary>
    public CountDownTime? countTime;
    /// <summary>Leave; asks first during a match.</summary>
    public Button? btnExit;
    /// <summary>Says what this device's player does this round and takes the press; none where taps take its place.</summary>
    public Button? m_actionButton;
    /// <summary>The round label, "Round 1" and on.</summary>
    public Label? m_roundText;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        btnExit?.OnClick.AddListener(OnClickExit);
    }

    /// <summary>The action button says what this device's player does this round.</summary>
    public override void OnFrame()
    {
        if (m_actionButton is null || MGNetWorkClassCaller.I?.GameSync?.ActionText is not { } text)
        {
            return;
        }

        if (m_actionButton.Text != text)
        {
            m_actionButton.Text = text;
        }
    }

    /// <summary>Round indexes count from 0, the label from 1.</summary>
    public void SetRoundText(int roundIndex)
    {
        if (m_roundText is not null)
        {
            m_roundText.Text = string.Format(CultureInfo.InvariantCulture, ROUND_TEXT, roundIndex + 1);
        }
    }

    public void RegisterActionListener(Action action) => m_actionButton?.OnClick.AddListener(action);

    /// <summary>The exit confirmation; also what Esc does during a match.</summary>
    public void OnClickExit() => MGUIHandler.Current?.popupNotify?.Show();

    /// <summary>A diagnostic control: drops the link to the room service.</summary>
    public void TestDisconnect() => MultiplayerService.Disconnect();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        btnExit?.OnClick.RemoveAllListeners();
    }
}
