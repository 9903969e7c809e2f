using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// Scales the ball with its distance from the start, so it seems to recede into the goal or come
/// towards the viewer. Scales its own object. Only the spread of <see cref="m_minMax"/> is used.
/// </summary>
public sealed class PenaltyBallScaler : Behaviour
{
    /// <summary>Smallest and largest scale; their difference is how much the scale changes over a whole flight.</summary>
    public Vector2 m_minMax = new(0.5f, 1f);

    public void UpdateScale(Vector3 orgScaler, Vector3 currPos, Vector3 pos1, Vector3 pos2) =>
        Object.LocalScale = ScaleFor(orgScaler, currPos, pos1, pos2);

    public Vector3 ScaleFor(Vector3 orgScaler, Vector3 currPos, Vector3 pos1, Vector3 pos2)
    {
        // A target on the start has no flight to measure: the ball keeps its base scale.
        var span = Vector3.Distance(pos1, pos2);
        var progress = span > 0 ? Vector3.Distance(currPos, pos1) / span : 0f;
        var change = m_minMax.Y - m_minMax.X;
        if (pos1.Y < pos2.Y)
        {
            change = -change;
        }

        // Progress is not limited, so the end effects could push a shrinking ball through zero.
        return Vector3.Max(orgScaler + (Vector3.One * (progress * change)), Vector3.Zero);
    }
}
