using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// The end of the match: the title of the result, the winner's face, name and round wins; showing it
/// reports the winner for the settlement of the stake. Its close button exits (wired by the controller).
/// </summary>
public sealed partial class PopupResult : BasePopup
{
    public const string NO_WINNER = "No winner";
    public const string PRACTICE_LINE = "Practice match: nothing staked";

    /// <summary>The winner's round wins.</summary>
    public Label? m_LblWinerScore;
    /// <summary>The winner's name; "No winner" for a draw.</summary>
    public Label? m_LblWinerName;
    /// <summary>The winner's face, in the team colour of the side that won.</summary>
    public Image? m_ImgWinerAvatar;
    /// <summary>The title picture of the result.</summary>
    public Image? m_ImgWinerTitle;
    /// <summary>The title word of the result, in its colour.</summary>
    public Label? m_LblWinerTitle;
    /// <summary>The title shown for each result.</summary>
    public ResultInfo[] m_InfoResult = [];
    /// <summary>The result the popup shows for this device's player.</summary>
    public MatchResult m_result;

    /// <summary>Why the match ended when it was not on the rounds; empty otherwise.</summary>
    public Label? m_LblReason;
    /// <summary>Why the match ended when it was not on the rounds; empty otherwise. Set before the result.</summary>
    public string m_reason = string.Empty;

    /// <summary>The stake won or lost, counting up from 0; hidden when nothing was staked.</summary>
    public Label? m_LblTokenChange;

    /// <summary>Seconds the token change takes to count up to its amount.</summary>
    public const float TOKEN_COUNT_SECONDS = 1.0f;

    private string m_winerName = string.Empty;
    private MGUIHandler _ui = null!;
    private float m_tokenTarget;
    private float m_tokenShown;

    /// <summary>
    /// The winner's round wins (the score of the last round alone would read 0 or 1), name and face in
    /// the team colour of the side that won.
    /// </summary>
    public MGPlayerEntity? Winer
    {
        set
        {
            if (!value.Exists())
            {
                return;
            }

            if (m_LblWinerScore is not null)
            {
                m_LblWinerScore.Text = value!.RoundWinCounter.ToString(CultureInfo.InvariantCulture);
            }

            m_winerName = OutsideText.Escape(value!.WGPUserInfo.UserName);
            if (m_LblWinerName is not null)
            {
                m_LblWinerName.Text = m_winerName;
            }

            if (m_ImgWinerAvatar is not null)
            {
                var local = ReferenceEquals(value, MGNWGameManager._i?.LocalPlayer);
                m_ImgWinerAvatar.Color = local ? UiStyle.You : UiStyle.Opponent;
            }
        }
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
    }

    /// <summary>
    /// Both players' round wins, this player's first: a draw has no winner whose count would say it, and a
    /// match that ended before its rounds did (a leave) is read better as the score it stopped at.
    /// </summary>
    public void SetRoundWins(int mine, int theirs)
    {
        if (m_LblWinerScore is not null)
        {
            m_LblWinerScore.Text = mine.ToString(CultureInfo.InvariantCulture) + " – " + theirs.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetResult(int playerscore, int opponentscore) =>
        SetResult(playerscore > opponentscore ? MatchResult.Win : playerscore < opponentscore ? MatchResult.Lose : MatchResult.Draw);

    public void SetResult(MatchResult result)
    {
        var info = Array.Find(m_InfoResult, i => i.result == result);
        if (m_ImgWinerTitle is not null)
        {
            m_ImgWinerTitle.Picture = info?.sprite;
        }

        if (m_LblWinerTitle is not null)
        {
            m_LblWinerTitle.Text = info?.title ?? string.Empty;
            m_LblWinerTitle.Color = info?.color ?? UiStyle.Text;
        }

        // A draw has no winner: no name, and a face in neither team's colour.
        if (m_LblWinerName is not null)
        {
            m_LblWinerName.Text = result == MatchResult.Draw ? NO_WINNER : m_winerName;
        }

        if (result == MatchResult.Draw && m_ImgWinerAvatar is not null)
        {
            m_ImgWinerAvatar.Color = UiStyle.TextSecondary;
        }

        if (m_LblReason is not null)
        {
            m_LblReason.Text = m_reason;
            m_LblReason.Object.SetActive(m_reason.Length > 0);
        }

        m_result = result;
        Show();
    }

    public override void Show()
    {
        base.Show();
        var ui = _ui;

        // The ids come from the match's record, not the entities: an opponent who left has none.
        var staked = !string.IsNullOrEmpty(MGNWGameManager._i?.MatchID);
        StartTokenChange(staked);
        if (staked)
        {
            var transfer = ui.m_popupTransferToken;
            var winner = transfer.WinnerFor(m_result);
            transfer.EndGame(winner);
            Log.Info(nameof(PopupResult), "Winner is " + winner);
        }

        ui.popupWaitingResult.Hide();
        ui.popupRoundEnd.Hide();
        OfferRematch();
    }

    public override void OnFrame()
    {
        RematchFrame();
        if (m_LblTokenChange is null || m_tokenShown == m_tokenTarget)
        {
            return;
        }

        var step = Math.Abs(m_tokenTarget) * Time.DeltaTime / TOKEN_COUNT_SECONDS;
        m_tokenShown = m_tokenTarget > 0 ? Math.Min(m_tokenTarget, m_tokenShown + step) : Math.Max(m_tokenTarget, m_tokenShown - step);
        ShowTokenChange();
    }

    /// <summary>The platform settled the stake: the token line counts to what it moved, if that differs.</summary>
    public void ShowSettlement(MatchResult settled)
    {
        if (m_LblTokenChange is null || !m_LblTokenChange.Object.ActiveSelf)
        {
            return;
        }

        var target = TokensFor(settled);
        if (target != m_tokenTarget)
        {
            Log.Info(nameof(PopupResult), "the stake was settled as " + settled + ", this device showed " + m_result);
            m_tokenTarget = target;
            m_tokenShown = 0;
            ShowTokenChange();
        }
    }

    private static float TokensFor(MatchResult result) => result switch
    {
        MatchResult.Win => GameConfig.TOKEN_PER_MATCH,
        MatchResult.Lose => -GameConfig.TOKEN_PER_MATCH,
        _ => 0,
    };

    private void StartTokenChange(bool staked)
    {
        if (m_LblTokenChange is null)
        {
            return;
        }

        m_tokenTarget = staked ? TokensFor(m_result) : 0;
        m_tokenShown = 0;
        if (!staked && _ui.IsPractice)
        {
            // The line says why no tokens move instead of counting a change that never was.
            m_LblTokenChange.Object.SetActive(true);
            m_LblTokenChange.Text = PRACTICE_LINE;
            m_LblTokenChange.Color = UiStyle.TextSecondary;
            return;
        }

        m_LblTokenChange.Object.SetActive(staked);
        ShowTokenChange();
    }

    private void ShowTokenChange()
    {
        var amount = MathF.Round(Math.Abs(m_tokenShown)).ToString(CultureInfo.InvariantCulture);
        m_LblTokenChange!.Text = m_tokenTarget > 0 ? "+" + amount + " ORV" : m_tokenTarget < 0 ? "-" + amount + " ORV" : "±0 ORV";
        m_LblTokenChange.Color = m_tokenTarget > 0 ? UiStyle.Gold : m_tokenTarget < 0 ? UiStyle.TextError : UiStyle.TextSecondary;
    }
}
