using System.Collections;
using KickDuel.Engine.Ui;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Shell;

public sealed partial class MGUIHandler
{
    public const string PRACTICE_SETUP = "Setting up the practice match";

    /// <summary>
    /// The screen plays a practice match against the computer: no menu, no stake step, no balance
    /// check, and leaving never asks first, since nothing is at stake. Set by the screen's layout.
    /// </summary>
    public bool m_practice;

    /// <summary>The result popup's "Practice again" on a practice screen; none elsewhere.</summary>
    public Button? m_practiceAgainButton;

    public bool IsPractice => m_practice;

    /// <summary>A fresh practice match: this one's room and computer go, the practice screen comes again.</summary>
    public void PracticeAgain()
    {
        if (!m_practice || m_exiting)
        {
            return;
        }

        m_exiting = true;
        StartSequence(PracticingAgain());
    }

    private void PracticeStarting()
    {
        popupMenu.Hide();
        Waitting();
        popupConnecting.OverrideConnecting = PRACTICE_SETUP;
    }

    private IEnumerator PracticingAgain()
    {
        yield return Wait.EndOfFrame;
        if (MultiplayerService.IsInRoom())
        {
            NetworkManager?.ExitGame();
            MultiplayerService.LeaveRoom();
        }

        MultiplayerService.Disconnect();
        Device.Screens.Load(GameScreens.Practice);
    }
}
