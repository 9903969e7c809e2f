using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// Rematch beside Back to menu: offered for <see cref="REMATCH_SECONDS"/> after a match that ended on its
/// rounds with both players still in the room. The line under the stake says how it stands and how long is
/// left; a player who did not answer in time has declined.
/// </summary>
public sealed partial class PopupResult
{
    public const float REMATCH_SECONDS = 30f;

    /// <summary>A player who asked waits this much longer than its own time for the room's answer (latency, the other's later start).</summary>
    public const float REMATCH_GRACE = 5f;

    public const string REMATCH_OFFER = "Rematch for the same stake? {0} s";
    public const string REMATCH_WAITING = "Waiting for opponent… {0} s";
    public const string REMATCH_ASKED = "Your opponent wants a rematch · {0} s";

    /// <summary>Asks for a rematch; hidden when none can be offered.</summary>
    public Button? m_BtnRematch;

    /// <summary>Another way on that takes the rematch's place (a practice's "Practice again"); none on a staked screen.</summary>
    public Button? m_BtnBeside;
    /// <summary>How the rematch stands; hidden when none is offered.</summary>
    public Label? m_LblRematch;

    private float m_rematchLeft;
    private bool m_rematchOpen;
    private bool m_opponentAsked;

    /// <summary>Seconds left to answer the rematch, counting down from <see cref="REMATCH_SECONDS"/>.</summary>
    public float RematchSecondsLeft => m_rematchLeft;

    public bool IsRematchOpen => m_rematchOpen;

    private static MGNetworkManagerBase? Network => MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw ? nw : null;

    /// <summary>Rematch pressed: the ask goes out once, and the line says what it waits for.</summary>
    public void OnRematchClicked()
    {
        if (!m_rematchOpen || Network is not { } nw || nw.RematchAsked)
        {
            return;
        }

        nw.AskRematch();
        if (m_BtnRematch is not null)
        {
            m_BtnRematch.Interactable = false;
        }

        ShowRematchLine();
    }

    /// <summary>The opponent asked first.</summary>
    public void OpponentAskedRematch()
    {
        m_opponentAsked = true;
        ShowRematchLine();
    }

    /// <summary>No rematch: the word stays on the line, and Rematch can no longer be pressed.</summary>
    public void RematchEnded(string word)
    {
        m_rematchOpen = false;
        if (m_BtnRematch is not null)
        {
            m_BtnRematch.Interactable = false;
        }

        m_lineFormat = null;
        if (m_LblRematch is not null)
        {
            m_LblRematch.Text = word;
            m_LblRematch.Object.SetActive(true);
        }
    }

    private void OfferRematch()
    {
        // Only a match played out on its rounds: a leave or a lost seat has nobody to play again.
        var offered = m_reason.Length == 0 && Network is { CanOfferRematch: true };
        m_rematchOpen = offered;
        m_opponentAsked = Network is { RematchOffered: true };
        m_rematchLeft = REMATCH_SECONDS;
        m_lineFormat = null;
        if (m_BtnRematch is not null)
        {
            m_BtnRematch.Object.SetActive(offered);
            m_BtnRematch.Interactable = offered;
        }

        if (m_BtnClose is not null)
        {
            // Alone, Back to menu sits in the middle.
            m_BtnClose.Position = m_BtnClose.Position with { X = offered || m_BtnBeside is not null ? -REMATCH_BUTTON_X : 0 };
        }

        m_LblRematch?.Object.SetActive(offered);
        ShowRematchLine();
    }

    /// <summary>Where the two buttons sit, either side of the middle.</summary>
    public const float REMATCH_BUTTON_X = 125;

    private void RematchFrame()
    {
        if (!m_rematchOpen || !IsShowing)
        {
            return;
        }

        m_rematchLeft -= Time.DeltaTime;
        var asked = Network is { RematchAsked: true };
        if (m_rematchLeft <= (asked ? -REMATCH_GRACE : 0))
        {
            m_rematchOpen = false;
            Log.Info(nameof(PopupResult), asked ? "no answer to the rematch in time" : "the rematch was not asked for in time");
            _ui.RematchTimedOut(asked);
            return;
        }

        ShowRematchLine();
    }

    private void ShowRematchLine()
    {
        if (m_LblRematch is null || !m_rematchOpen)
        {
            return;
        }

        // Written only when the second or the state changes: a steady frame makes no new text.
        var seconds = Math.Max(0, (int)MathF.Ceiling(m_rematchLeft));
        var format = Network is { RematchAsked: true } ? REMATCH_WAITING : m_opponentAsked ? REMATCH_ASKED : REMATCH_OFFER;
        if (seconds == m_lineSeconds && ReferenceEquals(format, m_lineFormat))
        {
            return;
        }

        m_lineSeconds = seconds;
        m_lineFormat = format;
        m_LblRematch.Text = string.Format(CultureInfo.InvariantCulture, format, seconds.ToString(CultureInfo.InvariantCulture));
    }

    private int m_lineSeconds = -1;
    private string? m_lineFormat;
}
