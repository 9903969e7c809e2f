using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Shell;

/// <summary>
/// The rematch as the player sees it: the result popup's offer, then either the next match's stake steps
/// in the same room (a fresh balance check on both, the master's registration, the ready popup) or the way
/// back to the menu with the reason on the notice bar.
/// </summary>
public sealed partial class MGUIHandler
{
    public const string OPPONENT_DECLINED = "Opponent declined";
    public const string OPPONENT_LEFT = "Opponent left";
    public const string OPPONENT_SHORT = "Your opponent's ORV balance does not cover the stake";
    public const string NO_REMATCH = "No rematch";

    /// <summary>Game seconds the word stays on the result popup before the menu shows.</summary>
    public const float REMATCH_END_PAUSE = 2f;

    // From the agreement until the new match starts: the stake steps of a rematch.
    private bool m_rematchSetup;
    private bool m_rematchEnding;
    private bool m_rematchShort;

    /// <summary>A rematch was agreed and its match has not started yet.</summary>
    public bool IsSettingUpRematch => m_rematchSetup;

    public void RematchOffered() => popupResult.OpponentAskedRematch();

    public void RematchDeclined(RematchEnd why)
    {
        // Only while a rematch is in question: the result's open offer, or an agreed one before its start.
        // A player whose own balance is short keeps that word; its Close leaves.
        if (m_rematchEnding || m_exiting || m_rematchShort || !(popupResult.IsRematchOpen || m_rematchSetup))
        {
            return;
        }

        EndRematch(why switch
        {
            RematchEnd.LEFT => OPPONENT_LEFT,
            RematchEnd.NO_BALANCE => OPPONENT_SHORT,
            _ => OPPONENT_DECLINED,
        });
    }

    /// <summary>The result popup's time ran out: without an ask it declines; after one the answer never came.</summary>
    public void RematchTimedOut(bool asked) =>
        EndRematch(asked ? OPPONENT_DECLINED : NO_REMATCH);

    public void RematchAgreed()
    {
        // On its way back to the menu this device has given its answer already.
        if (m_rematchEnding || m_exiting)
        {
            return;
        }

        Log.Info(nameof(MGUIHandler), "rematch agreed: the next match's stake steps");
        m_rematchSetup = true;
        popupResult.Hide();
        popupNotify.Hide();
        _match.BeginRematch();
        popupHud.SetRoundText(0);
        MGNWGameManager.I.MatchID = string.Empty;
        popupReady.ResetReady();
        m_popupCheckBalance.CheckFor(RematchChecked, RematchShort);
    }

    /// <summary>The new match has started: its stake steps are over.</summary>
    private void RematchStarted() => m_rematchSetup = false;

    private void RematchChecked()
    {
        NetworkManager?.RematchChecked();
        RoomReady(MultiplayerService.IsMasterClient());
    }

    /// <summary>This player cannot stake again: the check popup says why, the opponent hears it, and its Close leaves.</summary>
    private void RematchShort()
    {
        m_rematchShort = true;
        NetworkManager?.DeclineRematch(RematchEnd.NO_BALANCE);
    }

    /// <summary>Closing the check of a rematch gives the rematch up: the player leaves the room.</summary>
    private void RematchCheckClosed()
    {
        if (m_rematchSetup)
        {
            OnExitButtonClicked();
        }
    }

    private void EndRematch(string word)
    {
        m_rematchEnding = true;

        // Said now, not at the exit: an agreement on its way meanwhile is refused here and by the referee.
        NetworkManager?.DeclineRematch(RematchEnd.DECLINED);
        Log.Info(nameof(MGUIHandler), "no rematch: " + word);
        popupResult.RematchEnded(word);
        MGInformUI.I?.ShowText(word, 4, true);
        StartSequence(BackToMenu());
    }

    private IEnumerator BackToMenu()
    {
        yield return Wait.Seconds(REMATCH_END_PAUSE);
        OnExitButtonClicked();
    }
}
