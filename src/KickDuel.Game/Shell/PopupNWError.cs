namespace KickDuel.Game.Shell;

/// <summary>The connection dropped while in a room; close hides it and exits.</summary>
public sealed class PopupNWError : BasePopup
{
    public override void OnFirstRun()
    {
        base.OnFirstRun();
        AddCloseListener(ExitThroughController);
    }
}
