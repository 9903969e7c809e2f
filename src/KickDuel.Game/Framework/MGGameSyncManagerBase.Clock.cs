using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

public abstract partial class MGGameSyncManagerBase
{
    /// <summary>
    /// One host step of <paramref name="stepTime"/> seconds. True exactly when it was a lock-step tick:
    /// the step that starts the match is not one, and a surplus over the tick is dropped, not carried.
    /// </summary>
    public virtual bool FixedStep(float stepTime)
    {
        timeOut.Update(DeltaTime);
        if (!m_gameReady)
        {
            return false;
        }

        if (!m_gameStarted)
        {
            if (_roomTimer is { } timer && timer.RoomTimestamp >= StartTimeStampOffset)
            {
                StartGame();
            }

            return false;
        }

        if (m_gameFinished)
        {
            return false;
        }

        m_tsDeltaTime += stepTime;
        if (m_tsDeltaTime < m_lockedTimeStep - m_jitterTimeFactor)
        {
            return false;
        }

        m_localGameTimer += DeltaTime;
        m_tsDeltaTime = 0;

        // The count is read each time: an entity's tick may register another.
        for (var i = 0; i < m_entities.Count; i++)
        {
            var entity = m_entities[i];
            if (entity.IsAlive)
            {
                entity.OnUpdate(DeltaTime);
            }
        }

        MGLevel.I?.OnUpdate(m_localGameTimer, DeltaTime);
        return true;
    }

    /// <summary>Starts the match (or the round) on this device; a second call while it runs does nothing.</summary>
    public virtual void StartGame()
    {
        if (m_gameStarted)
        {
            return;
        }

        if (!m_isStarted)
        {
            ConcedeUntilReported();
        }

        m_isStarted = true;
        timeToConfirm.Start(TimeToConfirm);
        timeOut.Stop();
        m_gameStarted = true;
        m_tsDeltaTime = 0;
        m_localGameTimer = 0;

        // Cleared when the round starts, not when the last one ended: a peer's Ready for the next
        // round may arrive before this device has finished its own round.
        readyState = default;
        ShowMatchUi();
    }

    /// <summary>The opponent left: before the match the opponent-left popup, during it a win; then hang up.</summary>
    public virtual void CheckGameResult()
    {
        var gm = MGNetWorkClassCaller.I?.GameSync ?? this;
        if (!gm.IsGameStarted)
        {
            ShowOpponentLeft();
        }
        else if (!gm.IsGameFinished)
        {
            FinishGame(MatchResult.Win, OPPONENT_LEFT);
        }

        if (MultiplayerService.IsInRoom())
        {
            MultiplayerService.Disconnect();
            MultiplayerService.LeaveRoom();
        }
    }

    /// <summary>A started match counts as lost until this device reports otherwise (the platform keeps that).</summary>
    private static void ConcedeUntilReported()
    {
        var matchID = MGNWGameManager._i?.MatchID;
        if (!string.IsNullOrEmpty(matchID))
        {
            MatchPlatform.Current?.MatchStarted(matchID);
        }
    }
}
