using System.Numerics;
using KickDuel.Engine.Ui;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Testing;

/// <summary>Where a player's hand goes on the match screen; read on the current device.</summary>
internal static class MatchAim
{
    /// <summary>True while the widget can take a press: alive, shown, interactable.</summary>
    public static bool CanPress(Widget? widget) =>
        widget is not null && widget.IsAlive && widget.Object.ActiveInHierarchy && widget.IsActiveAndEnabled && (widget is not Button b || b.Interactable);

    /// <summary>
    /// The drag of the active view's aiming control onto the spot with that pos index, in window pixels:
    /// from the control to the spot. Null when no view is active or the spot does not exist.
    /// </summary>
    public static (Vector2 From, Vector2 To)? Path(int posIndex)
    {
        var view = ActiveView();
        if (view?.m_control is not { } control || view.m_goal is not { } goal || Engine.Graphics.Camera2D.Main is not { } camera)
        {
            return null;
        }

        var spot = goal.m_targets.FirstOrDefault(t => t.m_posIndex == posIndex);
        if (spot is null)
        {
            return null;
        }

        return (camera.WorldToScreen(control.Position), camera.WorldToScreen(spot.Object.Position));
    }

    public static StateMatch? ActiveView() => PenaltyGameSyncManager.Current?.m_switchState?.ActiveView();
}
