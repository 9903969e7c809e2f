using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Play;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// Puts the aiming control of the active view on a spot picked by where it lies on screen, so the
/// keys mean the same in both views although their pos indices are mirrored.
/// </summary>
public static class KeyboardAim
{
    /// <summary>Spots as seen on screen, from the left: 0 the left one, 1 the top one between, 2 the right one.</summary>
    public const int SCREEN_LEFT = IAimKeys.SCREEN_LEFT;
    public const int SCREEN_TOP = IAimKeys.SCREEN_TOP;
    public const int SCREEN_RIGHT = IAimKeys.SCREEN_RIGHT;

    /// <summary>
    /// Moves the control onto the spot and highlights it; false when aiming is not open (no active
    /// view, the control hidden or frozen) or the goal has no such spot.
    /// </summary>
    public static bool AimAt(SwitchState switcher, int screenSlot)
    {
        var view = switcher.ActiveView();
        if (!switcher.m_ActiveDrag || view is null || !view.m_control.ActiveInHierarchy)
        {
            return false;
        }

        var goal = view.m_goal;
        var control = view.m_control;

        var spot = SpotOnScreen(goal, screenSlot);
        if (spot is null)
        {
            return false;
        }

        var at = spot.Object.Position with { Z = control.Position.Z };
        control.Position = DragMoveHandle.ClampPos(at);
        goal.OnTargetMove(control.Position);
        return true;
    }

    /// <summary>The goal's spot in that screen slot: the leftmost, the one between (the top one), or the rightmost.</summary>
    public static GoalTargetIndicator? SpotOnScreen(PenaltyGoal goal, int screenSlot)
    {
        var spots = goal.m_targets;
        if (spots.Length == 0 || screenSlot is < SCREEN_LEFT or > SCREEN_RIGHT)
        {
            return null;
        }

        GoalTargetIndicator? left = null, right = null;
        foreach (var s in spots)
        {
            if (left is null || ScreenX(s) < ScreenX(left))
            {
                left = s;
            }

            if (right is null || ScreenX(s) > ScreenX(right))
            {
                right = s;
            }
        }

        return screenSlot switch
        {
            SCREEN_LEFT => left,
            SCREEN_RIGHT => right,
            _ => Between(spots, left!, right!),
        };
    }

    // The spot between the sides; of several, the highest on screen.
    private static GoalTargetIndicator? Between(GoalTargetIndicator[] spots, GoalTargetIndicator left, GoalTargetIndicator right)
    {
        GoalTargetIndicator? top = null;
        foreach (var s in spots)
        {
            if (!ReferenceEquals(s, left) && !ReferenceEquals(s, right) && (top is null || ScreenY(s) < ScreenY(top)))
            {
                top = s;
            }
        }

        return top;
    }

    private static float ScreenX(GoalTargetIndicator spot) => OnScreen(spot).X;

    private static float ScreenY(GoalTargetIndicator spot) => OnScreen(spot).Y;

    // Window pixels (y down); without a camera the world itself, y flipped.
    private static Vector2 OnScreen(GoalTargetIndicator spot)
    {
        var p = spot.Object.Position;
        if (Camera2D.Main is not { } camera)
        {
            return new Vector2(p.X, -p.Y);
        }

        var renderer = DeviceContext.Current.Renderer;
        return camera.WorldToScreen(p, renderer.Width, renderer.Height);
    }
}
