using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// A player panel: the bound player's name and rounds won, and its round markers (one filled dot per
/// round won). The widgets are set by the layout and may be absent.
/// </summary>
public class InfoUI : Behaviour
{
    /// <summary>The bound player's name.</summary>
    public Label? lblName;
    /// <summary>The bound player's rounds won, as a number.</summary>
    public Label? lblScore;
    /// <summary>The player's face in the team colour; the shooting level's effects fly to it.</summary>
    public Image? imgAvatar;
    /// <summary>The sumo tap meter, 0 to 1; only the fighters' panels have one.</summary>
    public Slider? m_tapSilder;
    /// <summary>The round markers, one per round; the first as many as rounds won show their tick.</summary>
    public UIRoundInfo?[] m_roundInfos = new UIRoundInfo?[3];
    /// <summary>Shows the name and score when the panel first runs, even before a player is bound.</summary>
    public bool m_IsActive;
    /// <summary>The player the panel shows; none until one is bound.</summary>
    public MGPlayerEntity? m_Player;

    private int m_shownWins = -1;

    /// <summary>An empty player is ignored, so a late or missing entity never blanks a panel.</summary>
    public MGPlayerEntity? Player
    {
        get => m_Player;
        set
        {
            if (!value.Exists())
            {
                return;
            }

            m_Player = value;
            m_shownWins = -1;
            Active(true);
        }
    }

    public virtual void Active(bool active)
    {
        lblName?.Object.SetActive(active);
        lblScore?.Object.SetActive(active);
        if (m_Player.Exists() && HasIdentity(m_Player!) && lblName is not null)
        {
            lblName.Text = OutsideText.Escape(m_Player!.WGPUserInfo.UserName);
        }
    }

    public void SetRoundInfo(int roundIndex, bool win)
    {
        if (roundIndex >= 0 && roundIndex < m_roundInfos.Length)
        {
            m_roundInfos[roundIndex]?.SetInfo(win);
        }
    }

    /// <summary>A player bound before the panel first ran keeps its panel shown.</summary>
    public override void OnFirstRun() => Active(m_IsActive || m_Player.Exists());

    public override void OnFrame()
    {
        if (!m_Player.Exists())
        {
            return;
        }

        var wins = m_Player!.RoundWinCounter;
        if (wins == m_shownWins)
        {
            return;
        }

        // Only on a change: the label and the dots cost nothing while the count stands still.
        m_shownWins = wins;
        if (lblScore is not null)
        {
            lblScore.Text = wins.ToString(CultureInfo.InvariantCulture);
        }

        for (var i = 0; i < m_roundInfos.Length; i++)
        {
            SetRoundInfo(i, i < wins);
        }
    }

    private static bool HasIdentity(MGPlayerEntity player) => player.PPlayer is not null;
}
