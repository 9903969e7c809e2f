using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The role switcher: which view is active (the local player's role), where the drag input goes, and
/// the shot's one move timer that paces every moving figure. Driven by the match manager.
/// </summary>
public sealed partial class SwitchState : Behaviour
{
    public Kicker? kicker;
    public GoalKeeper? goalKeeper;
    public DragMoveHandle? dragHandler;
    public bool m_testSwitch = true;
    public float m_moveTimer;
    public bool m_GO;
    public float m_timerFactor;
    public bool m_ballMoveFinished;
    public bool m_ActiveDrag;

    public bool ActiveDrag
    {
        get => m_ActiveDrag;
        set
        {
            m_ActiveDrag = value;
            if (dragHandler is not null)
            {
                dragHandler.Enabled = value;
            }

            var control = ActiveView()?.m_control;
            if (control.Exists())
            {
                control!.SetActive(value);
            }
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

    public bool IsKickerTurn() => kicker.Exists() && kicker!.Object.ActiveSelf;

    public bool IsGoalKeeperTurn() => goalKeeper.Exists() && goalKeeper!.Object.ActiveSelf;

    public void SwitchKicker(Vector3 targetKeeper)
    {
        SetViews(kickerActive: true);
        dragHandler?.Target = kicker?.m_control;
        PlaceControl(goalKeeper, targetKeeper);
        ActiveDrag = true;
    }

    public void SwitchKeeper(Vector3 targetKicker)
    {
        SetViews(kickerActive: false);
        dragHandler?.Target = goalKeeper?.m_control;
        PlaceControl(kicker, targetKicker);
        ActiveDrag = true;
    }

    /// <summary>Swaps the roles; the aiming control stays where the player left it two rounds earlier.</summary>
    public void Switch()
    {
        SetViews(kickerActive: !IsKickerTurn());
        dragHandler?.Target = ActiveView()?.m_control;
        ResetMe();
        ActiveDrag = true;
    }

    public void PreGo() => ActiveView()?.m_keeper?.SetState(KeeperState.PreCatch);

    public bool IsFinished() => !m_GO;

    public bool IsGoal() => ActiveView()?.IsGoal() ?? false;

    /// <summary>The view of the local player's role this round, or none.</summary>
    public StateMatch? ActiveView() => IsKickerTurn() ? kicker : IsGoalKeeperTurn() ? goalKeeper : null;

    private void SetViews(bool kickerActive)
    {
        kicker?.Object.SetActive(kickerActive);
        goalKeeper?.Object.SetActive(!kickerActive);
    }

    private static void PlaceControl(StateMatch? view, Vector3 local)
    {
        if (view is not null && view.m_control.Exists())
        {
            view.m_control!.LocalPosition = local;
        }
    }

    private void ResetMe()
    {
        kicker?.ResetMe();
        goalKeeper?.ResetMe();
        m_GO = false;
        m_moveTimer = 0;
    }
}
