namespace KickDuel.Game.Framework;

public partial class MGNetworkManagerBase
{
    /// <summary>Until the stake step exists the master, too, goes straight to the ready popup.</summary>
    private static void ShowReadyPopup() => Ui?.popupReady?.Show();
}
