using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Play;

namespace KickDuel.Game.Games.Penalty;


/// <summary>
/// The role switcher: which view is active (the local player's role), where the drag input goes, and
/// the shot's one move timer that paces every moving figure. Driven by the match manager.
/// </summary>
public sealed class SwitchState : Behaviour, IAimKeys
{
    public bool AimAt(int screenSlot) => KeyboardAim.AimAt(this, screenSlot);

    [Required]

    /// <summary>The kick view, active on this player's kicker turns.</summary>
    public Kicker kicker = null!;
    /// <summary>The keeper view, active on this player's keeper turns.</summary>
    [Required]
    public GoalKeeper goalKeeper = null!;
    /// <summary>Moves the active view's aiming control with the pointer.</summary>
    [Required]
    public DragMoveHandle dragHandler = null!;
    public bool m_testSwitch = true;
    /// <summary>The shot's move timer: 0 at GO, growing each tick; the flights read it limited to 0..1.</summary>
    public float m_moveTimer;
    /// <summary>The shot plays; it stops once the move timer passes SHOT_END_AT.</summary>
    public bool m_GO;
    /// <summary>Seconds of shot ticks since the screen began, never reset; as it grows to 1 the move timer's rate ramps from one to two times.</summary>
    public float m_timerFactor;
    /// <summary>This shot's end effect (the drop into the net or the fly-off) has begun.</summary>
    public bool m_ballMoveFinished;
    /// <summary>What ActiveDrag holds: the aiming drag moves the control.</summary>
    public bool m_ActiveDrag;

    public bool ActiveDrag
    {
        get => m_ActiveDrag;
        set
        {
            m_ActiveDrag = value;
            dragHandler.Enabled = value;

            // Neither view is shown before the first swap.
            ActiveView()?.m_control.SetActive(value);
        }
    }

    // The screen may start with either view shown; the round's set-up fixes the roles later.
    public override void OnFrame()
    {
        if (m_testSwitch)
        {
            m_testSwitch = false;
            Switch();
        }
    }

    public bool IsKickerTurn() => kicker.Exists() && kicker.Object.ActiveSelf;

    public bool IsGoalKeeperTurn() => goalKeeper.Exists() && goalKeeper.Object.ActiveSelf;

    public void SwitchKicker(Vector3 targetKeeper)
    {
        SetViews(kickerActive: true);
        dragHandler.Target = kicker.m_control;
        PlaceControl(goalKeeper, targetKeeper);
        ActiveDrag = true;
    }

    public void SwitchKeeper(Vector3 targetKicker)
    {
        SetViews(kickerActive: false);
        dragHandler.Target = goalKeeper.m_control;
        PlaceControl(kicker, targetKicker);
        ActiveDrag = true;
    }

    /// <summary>Swaps the roles; the aiming control stays where the player left it two rounds earlier.</summary>
    public void Switch()
    {
        SetViews(kickerActive: !IsKickerTurn());
        dragHandler.Target = ActiveView()?.m_control;
        ResetMe();
        ActiveDrag = true;
    }

    public void PreGo() => ActiveView()?.m_keeper.SetState(KeeperState.PreCatch);

    public bool IsFinished() => !m_GO;

    public bool IsGoal() => ActiveView()?.IsGoal() ?? false;

    /// <summary>The view of the local player's role this round, or none.</summary>
    public StateMatch? ActiveView() => IsKickerTurn() ? kicker : IsGoalKeeperTurn() ? goalKeeper : null;

    private void SetViews(bool kickerActive)
    {
        kicker.Object.SetActive(kickerActive);
        goalKeeper.Object.SetActive(!kickerActive);
    }

    private static void PlaceControl(StateMatch view, Vector3 local) => view.m_control.LocalPosition = local;

    private void ResetMe()
    {
        kicker.ResetMe();
        goalKeeper.ResetMe();
        m_GO = false;
        m_moveTimer = 0;
    }

    public const float BALL_END_AT = 0.99f;
    public const float SHOT_END_AT = 2.0f;
    public const float MOVE_RATE = 2.5f;

    public void GO()
    {
        StartFigures(kicker, kickerToo: false);
        StartFigures(goalKeeper, kickerToo: true);
        m_ballMoveFinished = false;
        m_moveTimer = 0;
        m_GO = true;
    }

    /// <summary>One lock-step tick: the active view moves with the timer from before this tick's increase.</summary>
    public void OnUpdate(float deltaTime)
    {
        if (IsKickerTurn())
        {
            kicker.OnUpdate(deltaTime, Clamp01(m_moveTimer));
            EndEffect(kicker, kicker.m_goalShake);
        }
        else if (IsGoalKeeperTurn())
        {
            goalKeeper.OnUpdate(deltaTime, Clamp01(m_moveTimer));
            EndEffect(goalKeeper, null);
        }

        if (m_GO)
        {
            // Both devices must count the same ticks: every step is rounded to 32 bits, never kept wider.
            m_timerFactor = (float)(m_timerFactor + deltaTime);
            var rate = (float)(deltaTime * MOVE_RATE);
            var ramp = (float)(1f + Clamp01(m_timerFactor));
            m_moveTimer = (float)(m_moveTimer + (float)(rate * ramp));
            if (m_moveTimer > SHOT_END_AT)
            {
                m_GO = false;
            }
        }
    }

    private static void StartFigures(StateMatch view, bool kickerToo)
    {
        view.m_ball.GO();
        view.m_keeper.GO();
        if (kickerToo)
        {
            view.m_kicker.GO();
        }
    }

    private void EndEffect(StateMatch view, PenaltyGoalShake? shake)
    {
        if (m_ballMoveFinished || !(m_moveTimer > BALL_END_AT))
        {
            return;
        }

        m_ballMoveFinished = true;
        if (view.IsGoal())
        {
            view.m_ball.InGoalPos();
            shake?.Shake();
        }
        else
        {
            view.m_ball.RandomPos();
        }
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
