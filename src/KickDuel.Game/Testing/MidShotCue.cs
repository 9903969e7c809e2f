using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Testing;

/// <summary>
/// Says once when the first shot this device plays is half-way: the switcher's move timer at half of
/// the ball's flight, so a picture then shows the ball between the spot and the goal.
/// </summary>
public sealed class MidShotCue
{
    public const float AT = SwitchState.BALL_END_AT / 2;

    private bool _given;

    /// <summary>True in the one frame (on the current device) the cue is given.</summary>
    public bool Due()
    {
        if (_given || PenaltyGameSyncManager.Current?.m_switchState is not { m_GO: true } switcher || switcher.m_moveTimer < AT)
        {
            return false;
        }

        _given = true;
        return true;
    }
}
