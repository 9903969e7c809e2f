namespace KickDuel.Game.Shell;

public sealed partial class MGUIHandler
{
    public const string PRACTICE_SETUP = "Setting up the practice match";

    /// <summary>
    /// The screen plays a practice match against the computer: no menu, no stake step, no balance
    /// check, and leaving never asks first, since nothing is at stake. Set by the screen's layout.
    /// </summary>
    public bool m_practice;

    public bool IsPractice => m_practice;

    private void PracticeStarting()
    {
        popupMenu.Hide();
        Waitting();
        popupConnecting.OverrideConnecting = PRACTICE_SETUP;
    }
}
