using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// A goal with its target spots: highlights the spot nearest to the aiming control and turns a pos
/// index back into a spot position for the ball and the keeper.
/// </summary>
public sealed class PenaltyGoal : Behaviour
{
    /// <summary>The top-left corner of the goal mouth.</summary>
    public SceneObject? m_TLMarker;
    /// <summary>The bottom-left corner of the goal mouth.</summary>
    public SceneObject? m_BLMarker;
    /// <summary>The bottom-right corner of the goal mouth.</summary>
    public SceneObject? m_BRMarker;
    /// <summary>The top-right corner of the goal mouth.</summary>
    public SceneObject? m_TRMarker;
    /// <summary>The goal's target spots, gathered from its shown children on first run.</summary>
    public GoalTargetIndicator[] m_targets = [];
    /// <summary>The highlighted spot, nearest to the aiming control; none while none is.</summary>
    public GoalTargetIndicator? m_currTargetIndicator;

    private bool _collected;

    // The spots are children built after the goal itself, so they are gathered once all exist.
    public override void OnFirstRun() => CollectTargets();

    /// <summary>The spots in the goal's subtree whose own flags (up to the goal) are on, depth first.</summary>
    public void CollectTargets()
    {
        _collected = true;
        var all = new List<GoalTargetIndicator>();
        Object.CollectBehavioursInChildren(all);
        all.RemoveAll(t => !ShownUnderGoal(t.Object));
        m_targets = [.. all];
    }

    public void OnTargetMove(Vector3 pos)
    {
        ResetTargets();
        GoalTargetIndicator? nearest = null;
        var best = 0f;
        foreach (var target in Targets())
        {
            var d = Vector3.Distance(target.Object.Position, pos);
            if (nearest is null || best > d)
            {
                nearest = target;
                best = d;
            }
        }

        m_currTargetIndicator = nearest;
        nearest?.Selected();
    }

    public void ResetTargets()
    {
        var targets = Targets();
        if (targets.Length == 0)
        {
            return;
        }

        m_currTargetIndicator = null;
        foreach (var target in targets)
        {
            target.UnSelected();
        }
    }

    public void ResetMe() => ResetTargets();

    /// <summary>The highlighted spot's pos index; no pick while none is highlighted.</summary>
    public int GetTargetPosIndex() => m_currTargetIndicator?.m_posIndex ?? PenaltyRules.NoPick;

    public bool HasPosIndex(int posIndex) => Find(posIndex) is not null;

    public Vector3 GetTargetPositionByPosIndex(int posIndex, bool worlPos)
    {
        var target = Find(posIndex);
        if (target is null)
        {
            return Vector3.Zero;
        }

        return worlPos ? target.Object.Position : target.Object.LocalPosition;
    }

    private GoalTargetIndicator? Find(int posIndex)
    {
        foreach (var target in Targets())
        {
            if (target.m_posIndex == posIndex)
            {
                return target;
            }
        }

        return null;
    }

    private GoalTargetIndicator[] Targets()
    {
        if (!_collected)
        {
            CollectTargets();
        }

        return m_targets;
    }

    private bool ShownUnderGoal(SceneObject obj)
    {
        for (var o = obj; o is not null && o != Object; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
