using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

public sealed partial class MGUIHandler
{
    /// <summary>
    /// Leaving now would concede: a match has started and has no result yet. Every leave control asks
    /// first while this holds, so one stray click never hands the opponent the match.
    /// </summary>
    public bool LeavingConcedes => !m_practice && !m_exiting && _match.IsStarted && !_match.IsResultShown;

    /// <summary>
    /// What a leave control of the match screen runs: the exit confirmation while leaving would
    /// concede (its Leave then exits), otherwise the exit at once.
    /// </summary>
    public void RequestLeave()
    {
        if (LeavingConcedes)
        {
            if (!popupNotify.IsShowing)
            {
                popupNotify.Show();
            }

            return;
        }

        OnExitButtonClicked();
    }
}
