/*
 * Moves a simulated pointer over a full-screen drag area and checks where the handle's target ends
 * up. The constructor builds the camera, the control and the area and runs a frame; after that
 * each Pointer call sets position and button and runs one more, and Stroke strings such calls into
 * a press, a move and a release. Pixel y grows downwards and world y upwards, so a smaller pixel y
 * lifts the control.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Games.Penalty;

/// <summary>The drag handle through the device's real pointer path: a 1280 x 720 window, 72 pixels a world unit.</summary>
public sealed class DragMoveHandleTests
{
    private const float Ppu = 72f;
    /// <summary>
    /// About 8.89 world units from the centre to a side edge. The height of 720 pixels gives 5
    /// units up and 5 down.
    /// </summary>
    private static readonly float HalfWidth = 640f / Ppu;

    private readonly HeadlessHost _host = new();
    private readonly DragMoveHandle _drag;
    private readonly SceneObject _control;

    public DragMoveHandleTests()
    {
        (_drag, _control) = _host.Run(() =>
        {
            new SceneObject("Camera") { LocalPosition = new Vector3(0, 0, -10) }.AddBehaviour<Camera2D>();
            var parent = new SceneObject("ControlParent") { LocalPosition = new Vector3(0, 2, 0) };
            // With the parent at y 2 the control starts at world (0, 2, -1), and the expected
            // positions below count from there.
            var control = new SceneObject("Control", parent) { LocalPosition = new Vector3(0, 0, -1) };
            var area = WidgetFactory.Stretched<Image>("DragArea", null);
            area.Color = Color.Clear;
            var drag = area.Object.AddBehaviour<DragMoveHandle>();
            drag.Target = control;
            return (drag, control);
        });
        _host.RunFrames(1);
    }

    private Vector3 ControlAt => _host.Run(() => _control.Position);

    private void Pointer(float x, float y, bool down)
    {
        _host.Input.PointerPosition = new Vector2(x, y);
        _host.Input.PointerDown = down;
        _host.RunFrames(1);
    }

    /// <summary>Press at the first point, move through the others while held, release at the last.</summary>
    private void Stroke(params (float X, float Y)[] points)
    {
        // The pointer first goes to the start with the button up, so the press does not carry
        // movement from an earlier position. The release repeats the last point for the same
        // reason.
        Pointer(points[0].X, points[0].Y, false);
        foreach (var (x, y) in points)
        {
            Pointer(x, y, true);
        }

        Pointer(points[^1].X, points[^1].Y, false);
    }

    [Fact]
    public void The_control_follows_the_pointer_movement_one_to_one_and_keeps_its_depth()
    {
        // 144 pixels to the right are 2 units and 72 pixels up are 1, which takes the control from
        // (0, 2) to (2, 3).
        Stroke((100, 600), (172, 600), (244, 528));
        Assert.Equal(new Vector3(2, 3, -1), ControlAt);
        Assert.False(_host.Run(() => _drag.IsDrag));
    }

    [Fact]
    public void Beyond_a_screen_edge_the_control_stops_on_it_and_moving_back_moves_it_at_once()
    {
        Pointer(640, 360, false);
        Pointer(640, 360, true);
        for (var x = 1279; x < 4000; x += 400)
        {
            Pointer(x, 360, true);
        }

        Assert.Equal(HalfWidth, ControlAt.X, 3);
        // The control began under the pointer at the centre, so at pixel 1208 it belongs one unit
        // inside the edge. The loop took the pointer out to 3679; if that overshoot counted, the
        // way back would drag the control far to the left.
        Pointer(1280 - 72, 360, true);
        Assert.Equal(HalfWidth - 1, ControlAt.X, 3);
        Pointer(1280 - 72, 360, false);
        Assert.Equal(-1f, ControlAt.Z);
    }

    [Fact]
    public void A_press_and_release_without_a_drag_does_not_move_the_control()
    {
        // Two pixels across and one down are too little to turn the press into a drag.
        Stroke((1000, 100), (1002, 101));
        Assert.Equal(new Vector3(0, 2, -1), ControlAt);
    }

    [Fact]
    public void A_new_target_moves_by_the_next_drag_not_to_the_pointer()
    {
        Stroke((100, 100), (172, 100));
        var other = _host.Run(() =>
        {
            var o = new SceneObject("Other") { LocalPosition = new Vector3(-3, -3, 2) };
            _drag.Target = o;
            return o;
        });
        // 72 pixels up raise the new target by one unit, from y -3 to -2. Jumping to the pointer
        // would have put its x near 3.6, and the old control has to stay where the first stroke
        // left it.
        Stroke((900, 500), (900, 428));
        Assert.Equal(new Vector3(1, 2, -1), ControlAt);
        Assert.Equal(new Vector3(-3, -2, 2), _host.Run(() => other.Position));
    }

    [Fact]
    public void A_disabled_handle_gets_no_pointer_events()
    {
        _host.Run(() => _drag.Enabled = false);
        Stroke((100, 100), (400, 100));
        Assert.Equal(new Vector3(0, 2, -1), ControlAt);
    }

    [Fact]
    public void Switched_off_and_on_during_a_held_drag_the_control_does_not_jump_by_the_movement_in_between()
    {
        Pointer(100, 100, false);
        Pointer(100, 100, true);
        Pointer(172, 100, true);
        Assert.Equal(new Vector3(1, 2, -1), ControlAt);
        _host.Run(() => _drag.Enabled = false); // the pick
        Pointer(600, 100, true);
        _host.Run(() => _drag.Enabled = true); // the next round, the pointer still held
        // The first event after switching on only sets a new reference point. Neither the 428
        // pixels moved while disabled nor these 10 count; the next 72 add one unit, from x 1 to 2.
        Pointer(610, 100, true);
        Pointer(682, 100, true);
        Pointer(682, 100, false);
        Assert.Equal(new Vector3(2, 2, -1), ControlAt);
    }

    [Fact]
    public void ClampPos_keeps_a_position_inside_the_visible_screen_at_its_depth()
    {
        _host.Run(() =>
        {
            Assert.Equal(new Vector3(1, 2, 5), DragMoveHandle.ClampPos(new Vector3(1, 2, 5)));
            var clamped = DragMoveHandle.ClampPos(new Vector3(-50, 40, -3));
            Assert.Equal(-HalfWidth, clamped.X, 3);
            Assert.Equal(5f, clamped.Y, 3);
            Assert.Equal(-3f, clamped.Z);
        });
    }
}
