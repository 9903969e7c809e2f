namespace KickDuel.Game.Shell;

/// <summary>The opponent left before the match began; close hides it and exits.</summary>
public sealed class PopupOpponentLeftRoom : BasePopup
{
    public override void OnFirstRun()
    {
        base.OnFirstRun();
        AddCloseListener(ExitThroughController);
    }
}
