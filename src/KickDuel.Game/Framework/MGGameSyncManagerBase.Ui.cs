namespace KickDuel.Game.Framework;

public abstract partial class MGGameSyncManagerBase
{
    /// <summary>The screen's UI, or none: the framework's own test screens and the sumo rig run matches without one.</summary>
    private static IMatchUi? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    /// <summary>The players of the HUD's two panels; the registry's when a panel holds none.</summary>
    private static (MGPlayerEntity? Local, MGPlayerEntity? Opponent) HudPlayers()
    {
        var registry = MGNWGameManager.I;
        var (local, opponent) = Ui?.HudPlayers() ?? (null, null);
        return (local ?? registry.LocalPlayer, opponent ?? registry.OppPlayer);
    }

    private static void ShowMatchUi() => Ui?.MatchStarting();

    private static void ShowOpponentLeft() => Ui?.OpponentLeftBeforeStart();

    private static void HideCountdowns() => Ui?.HideCountdowns();

    private static void ShowResult(MatchResult result, string reason = "")
    {
        SoundManager.Instance?.PlayOneShot(ResultSound(result));
        if (Ui is { } ui)
        {
            var (local, opponent) = HudPlayers();
            ui.ShowResult(result, reason, result switch { MatchResult.Win => local, MatchResult.Lose => opponent, _ => null });
        }
    }
}
