using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.Framework.Match;

/// <summary>A match manager of a test screen: counts its ticks and starts and runs the rejoin watch as a game's manager does.</summary>
internal sealed class TestSync : MGGameSyncManagerBase
{
    public int Ticks { get; private set; }

    public int Starts { get; private set; }

    public int ResultChecks { get; private set; }

    /// <summary>Room time (ms since "#rt") and "#rt" itself when the last start happened.</summary>
    public (int RoomTimestamp, int Rt) StartedAt { get; private set; }

    public override bool CanClick() => m_gameStarted;

    public override bool FixedStep(float stepTime)
    {
        var ticked = base.FixedStep(stepTime);
        if (ticked)
        {
            Ticks++;
        }

        return ticked;
    }

    public override void StartGame()
    {
        var wasStarted = m_gameStarted;
        base.StartGame();
        if (!wasStarted && MGNetWorkClassCaller.I?.m_nwRoomTimer is { } timer)
        {
            Starts++;
            StartedAt = (timer.RoomTimestamp, timer.RoomStartTimestamp);
        }
    }

    public override void CheckGameResult()
    {
        ResultChecks++;
        base.CheckGameResult();
    }

    public override void OnFrame()
    {
        if (m_isStarted && !m_gameFinished)
        {
            MGNetWorkClassCaller.I?.m_nwManager?.HandleRejoin();
        }
    }

    /// <summary>Ends the round as a game's per-round reset does; the ready flags stay.</summary>
    public void EndRound()
    {
        m_gameReady = false;
        m_gameStarted = false;
        m_gameFinished = false;
    }
}
