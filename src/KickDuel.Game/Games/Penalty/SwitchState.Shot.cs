/*
 * Runs one penalty shot on a single move timer. GO rearms both views and restarts the timer;
 * OnUpdate then moves only the active view, lets EndEffect settle the ball once, and advances the
 * timer. It runs on past 1, so the figures are fed 1 while the end effect plays.
 */
namespace KickDuel.Game.Games.Penalty;

public sealed partial class SwitchState
{
    public const float BALL_END_AT = 0.99f;
    public const float SHOT_END_AT = 2.0f;
    public const float MOVE_RATE = 2.5f;

    public void GO()
    {
        StartFigures(kicker, kickerToo: false);
        StartFigures(goalKeeper, kickerToo: true);
        // Cleared together with the timer: were the last shot's timer kept, the end effect would
        // fire on the next tick.
        m_ballMoveFinished = false;
        m_moveTimer = 0;
        m_GO = true;
    }

    /// <summary>One lock-step tick: the active view moves with the timer from before this tick's increase.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (IsKickerTurn())
        {
            kicker!.OnUpdate(deltaTime, Clamp01(m_moveTimer));
            EndEffect(kicker, kicker.m_goalShake);
        }
        else if (IsGoalKeeperTurn())
        {
            goalKeeper!.OnUpdate(deltaTime, Clamp01(m_moveTimer));
            EndEffect(goalKeeper, null);
        }

        if (m_GO)
        {
            // Both devices must count the same ticks: every step is rounded to 32 bits, never kept wider.
            m_timerFactor = (float)(m_timerFactor + deltaTime);
            var rate = (float)(deltaTime * MOVE_RATE);
            var ramp = (float)(1f + Clamp01(m_timerFactor));
            // At the full ramp of 2, a tick of 0.02 s adds 0.02 * 2.5 * 2 = 0.1.
            m_moveTimer = (float)(m_moveTimer + (float)(rate * ramp));
            if (m_moveTimer > SHOT_END_AT)
            {
                m_GO = false;
            }
        }
    }

    private static void StartFigures(StateMatch? view, bool kickerToo)
    {
        if (view is null)
        {
            return;
        }

        view.m_ball?.GO();
        view.m_keeper?.GO();
        if (kickerToo)
        {
            view.m_kicker?.GO();
        }
    }

    private void EndEffect(StateMatch view, PenaltyGoalShake? shake)
    {
        // The timer keeps its last value after the shot, so only the flag stops a second effect.
        if (m_ballMoveFinished || !(m_moveTimer > BALL_END_AT))
        {
            return;
        }

        m_ballMoveFinished = true;
        if (view.IsGoal())
        {
            view.m_ball?.InGoalPos();
            shake?.Shake();
        }
        else
        {
            view.m_ball?.RandomPos();
        }
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
