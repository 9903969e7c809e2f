using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// One role view of the penalty set-up: its ball, keeper and kicker figures, goal and aiming control.
/// It holds both picks of the round and plays the shot from them, tick by tick.
/// </summary>
public abstract class StateMatch : Behaviour
{
    public const int CENTER_POS_INDEX = 1;

    [Required]

    /// <summary>This view's ball.</summary>
    public Ball m_ball = null!;
    /// <summary>This view's keeper figure.</summary>
    [Required]
    public PenaltyGKeeper m_keeper = null!;
    /// <summary>This view's goal and its target spots.</summary>
    [Required]
    public PenaltyGoal m_goal = null!;
    /// <summary>The aiming control the player drags; the spot nearest to it lights up.</summary>
    [Required]
    public SceneObject m_control = null!;
    /// <summary>This view's kicker figure.</summary>
    [Required]
    public PenaltyKicker m_kicker = null!;
    public int m_actionTimeOut = 5;
    /// <summary>The action countdown's final word in this role.</summary>
    public string m_actionString = "GO";
    /// <summary>The keeper's pick of the round, as a pos index.</summary>
    public int m_goalKeeperTargetPosIndex;
    /// <summary>The kicker's pick of the round, as a pos index; no pick misses.</summary>
    public int m_ballTargetPosIndex;
    /// <summary>The move timer at the previous tick; the kick happens as it passes 0.01.</summary>
    public float m_oldMoveTimer;

    public void SetBallTargetPosIndex(int index) => GotBallTargetPosIndex(index, m_goal);

    public void GotBallTargetPosIndex(int index, PenaltyGoal? oppGoal)
    {
        m_ballTargetPosIndex = index;
        if (oppGoal is not null)
        {
            m_ball.SetTargetPos(oppGoal.GetTargetPositionByPosIndex(index, m_ball.IsWorldMode()));
        }
    }

    public void SetGoalKeeperTargetPosIndex(int index) => GotGoalKeeperTargetPosIndex(index, m_goal);

    /// <summary>The keeper only slides sideways: half-way from the centre spot towards the picked one.</summary>
    public void GotGoalKeeperTargetPosIndex(int index, PenaltyGoal? oppGoal)
    {
        m_goalKeeperTargetPosIndex = index;
        if (oppGoal is null)
        {
            return;
        }

        var world = m_ball.IsWorldMode();
        var picked = oppGoal.GetTargetPositionByPosIndex(index, world);
        var center = oppGoal.GetTargetPositionByPosIndex(CENTER_POS_INDEX, world);
        var start = m_keeper.GetOrgPos();
        m_keeper.SetTargetPos(new Vector3((picked.X + center.X) / 2f, start.Y, start.Z));
    }

    /// <summary>The shot of the two picks this view holds, by the rules: a kicker without a spot misses.</summary>
    public bool IsGoal() => PenaltyRules.IsGoal(m_ballTargetPosIndex, m_goalKeeperTargetPosIndex);

    public void OnUpdate(float deltaTime, float moveTimer)
    {
        m_ball.OnUpdate(deltaTime, moveTimer);
        m_keeper.OnUpdate(deltaTime, moveTimer);
        if (moveTimer > 0.01f && m_oldMoveTimer <= 0.01f)
        {
            Kick();
        }

        m_goal.OnTargetMove(m_control.Position);

        m_oldMoveTimer = moveTimer;
    }

    public virtual void ResetMe()
    {
        m_ball.ResetMe();
        m_keeper.ResetMe();
        m_goal.ResetMe();
        m_kicker.ResetMe();
    }

    /// <summary>The keeper's dive for its pos index; the two views mirror the sides.</summary>
    protected abstract KeeperState DiveFor(int keeperPosIndex);

    /// <summary>The kick moment as this view shows the kicker figure.</summary>
    protected virtual void KickerKicks()
    {
    }

    private void Kick()
    {
        var dive = DiveFor(m_goalKeeperTargetPosIndex);
        if (dive != KeeperState.Invalid)
        {
            m_keeper.SetState(dive);
        }

        KickerKicks();
        SoundManager.Instance?.PlayOneShot(SoundType.Kick);
    }
}
