using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Shell;

/// <summary>
/// The end of the match: the title of the result, the winner's face, name and round wins; showing it
/// reports the winner for the settlement of the stake. Its close button exits (wired by the controller).
/// </summary>
public sealed class PopupResult : BasePopup
{
    public const string NO_WINNER = "No winner";

    public Label? m_LblWinerScore;
    public Label? m_LblWinerName;
    public Image? m_ImgWinerAvatar;
    public Image? m_ImgWinerTitle;
    public Label? m_LblWinerTitle;
    public ResultInfo[] m_InfoResult = [];
    public MatchResult m_result;

    private string m_winerName = string.Empty;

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

            m_winerName = value!.WGPUserInfo.UserName;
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

        m_result = result;
        Show();
    }

    public override void Show()
    {
        base.Show();
        var ui = MGNetWorkClassCaller.I?.m_uiHandler;

        // The ids come from the match's record, not the entities: an opponent who left has none.
        if (!string.IsNullOrEmpty(MGNWGameManager._i?.MatchID) && ui?.m_popupTransferToken is { } transfer)
        {
            var winner = transfer.WinnerFor(m_result);
            transfer.EndGame(winner);
            Log.Info(nameof(PopupResult), "Winner is " + winner);
        }

        ui?.popupWaitingResult?.Hide();
        ui?.popupRoundEnd?.Hide();
    }
}
