namespace KickDuel.Game.Framework;

public abstract partial class MGGameSyncManagerBase
{
    /// <summary>
    /// A rematch was agreed: the match starts over on this screen, in the same room, from before its first
    /// round (no round wins, no result, not started: the new match concedes on its own start). Derived
    /// managers clear their own round state too and call the base.
    /// </summary>
    public virtual void BeginRematch()
    {
        StopAllSequences();
        HideCountdowns();
        m_gameReady = false;
        m_gameStarted = false;
        m_gameFinished = false;
        m_resultShown = false;
        m_isStarted = false;
        readyState = default;
        m_tsDeltaTime = 0;
        m_localGameTimer = 0;
        timeOut.Stop();
        var registry = MGNWGameManager.I;
        foreach (var player in (ReadOnlySpan<MGPlayerEntity?>)[registry.LocalPlayer, registry.OppPlayer])
        {
            if (player is not null)
            {
                player.m_roundWinCounter = 0;
                player.ResetMe(0);
            }
        }
    }
}
