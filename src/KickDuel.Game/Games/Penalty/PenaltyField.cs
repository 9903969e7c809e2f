using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The match world of the match screen: the main camera, the two role views (kick view and keeper
/// view, each with its goal and spots, figures, ball, aiming control and effects), the role switcher
/// and the full-screen drag area that feeds the aiming control. The kick view starts hidden: the
/// switcher's first-frame swap shows it, so the menu stands over the kick view.
/// </summary>
public static partial class PenaltyField
{
    public const string ROOT = "PenaltyField";
    public const string KICK_VIEW = "KickView";
    public const string KEEPER_VIEW = "KeeperView";
    public const string DRAG_AREA = "PenaltyDragArea";
    public const string ACTION_KICK = "SHOOT!";
    public const string ACTION_SAVE = "SAVE!";
    public const int ACTION_TIME_OUT = 5;

    /// <summary>Below every other widget in input and drawing, whatever order the screen builds them in.</summary>
    public const int DRAG_AREA_ORDER = -1000;

    /// <summary>Builds the field under <paramref name="parent"/> (a root when none) and returns its role switcher.</summary>
    public static SwitchState Build(SceneObject? parent)
    {
        var root = new SceneObject(ROOT, parent);
        AddCamera(root);
        var kick = BuildKickView(root);
        var keeper = BuildKeeperView(root);
        kick.Object.SetActive(false);

        // A root widget of its own, so it lies below the screen's UI root in input order.
        var area = WidgetFactory.Stretched<Widget>(DRAG_AREA, null);
        area.RaycastTarget = true;
        area.SortOrder = DRAG_AREA_ORDER;
        var drag = area.Object.AddBehaviour<DragMoveHandle>();
        drag.Enabled = false;

        var switcher = new SwitchState { kicker = kick, goalKeeper = keeper, dragHandler = drag };
        new SceneObject(nameof(SwitchState), root).Attach(switcher);
        return switcher;
    }

    private static void AddCamera(SceneObject root)
    {
        var obj = new SceneObject("MainCamera", root);
        var camera = obj.AddBehaviour<Camera2D>();
        camera.HalfHeight = PenaltyLayout.HALF_HEIGHT;
        obj.AddBehaviour<PenaltyCamera>();
        Camera2D.Main = camera;
    }
}
