namespace KickDuel.Game.Shell;

/// <summary>The connection dropped while in a room; close leaves (asking first), and the popup stays while the rejoin goes on.</summary>
public sealed class PopupNWError : BasePopup
{
    public PopupNWError()
    {
        m_hideOnClose = false;
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        AddCloseListener(LeaveThroughController);
    }
}
