using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

/// <summary>
/// A rectangle on the canvas. Its pivot sits at its parent widget's anchor point (the canvas for a
/// root) plus the object's LocalPosition (x, y) in layout units, y up; the object's LocalScale and
/// LocalRotation turn and grow it about the pivot, and its children with it. A stretched widget fills
/// its parent (less a margin). A plain <c>Widget</c> draws nothing: a container, or an invisible drag
/// area. Widgets draw after the world, in tree order: later siblings on top (see <see cref="SortOrder"/>). One widget per object.
/// </summary>
public class Widget : Behaviour
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the parent's rect the widget hangs from (0..1 each axis, y up).</summary>
    public Vector2 Anchor { get; set; } = Anchors.Center;

    /// <summary>The point of this rect that sits at the anchor (0..1 each axis, y up).</summary>
    public Vector2 Pivot { get; set; } = Anchors.Center;

    /// <summary>Fill the parent's rect, inset by <see cref="StretchMargin"/> on every side; Size and Anchor are ignored.</summary>
    public bool Stretch { get; set; }

    public float StretchMargin { get; set; }

    /// <summary>
    /// Takes the pointer: a press on it is consumed and does not reach widgets below or the world.
    /// Off for a plain widget and a label (a layout container lets the pointer through); on for images,
    /// buttons, toggles, inputs and sliders. An invisible drag area is a plain widget with this on.
    /// </summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Among siblings, higher orders draw later (on top) and take the pointer first; equal orders keep tree order.</summary>
    public int SortOrder { get; set; }

    /// <summary>The object's local (x, y): offset of the pivot from the anchor point, layout units.</summary>
    public Vector2 Position
    {
        get => new(Object.LocalPosition.X, Object.LocalPosition.Y);
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Object.LocalPosition.Z);
    }

    public Canvas Canvas => Canvas.Of(Object.World.Device);

    /// <summary>Holds the keyboard (and gamepad) focus.</summary>
    public bool HasKeyFocus => IsActiveAndEnabled && ReferenceEquals(Canvas.FocusedWidget, this);

    /// <summary>The size as laid out now (a stretched widget takes its parent's).</summary>
    public Vector2 LayoutSize
    {
        get
        {
            _ = UiLayout.ToScreen(Object, Canvas, out var size);
            return size;
        }
    }

    /// <summary>The bounding box in window pixels as laid out now.</summary>
    public Rect ScreenRect
    {
        get
        {
            var m = UiLayout.ToScreen(Object, Canvas, out var size);
            return WidgetPainter.BoundsOf(m, new Rect(0, 0, size.X, size.Y));
        }
    }

    /// <summary>The centre in window pixels (where a test presses it).</summary>
    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>Product of the alpha groups on the object and above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var o = Object; o is not null; o = o.Parent)
            {
                if (o.GetBehaviour<AlphaGroup>() is { Enabled: true } g)
                {
                    a *= g.Alpha;
                }
            }

            return a;
        }
    }

    /// <summary>A window-pixel point in local layout units (origin bottom-left of the rect, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var m = UiLayout.ToScreen(Object, Canvas, out _);
        return Matrix3x2.Invert(m, out var inv) ? Vector2.Transform(screen, inv) : new Vector2(float.NaN);
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, UiLayout.ToScreen(Object, Canvas, out _));

    public bool ContainsScreenPoint(Vector2 screen) => HitTest(ScreenToLocal(screen), LayoutSize);

    /// <summary>Whether a local point (y up) is on the widget; the rect by default.</summary>
    protected internal virtual bool HitTest(Vector2 local, Vector2 size) =>
        local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y;

    /// <summary>Draws in local layout units through the painter (origin top-left of the rect, y down).</summary>
    protected virtual void Draw(WidgetPainter painter)
    {
    }

    internal void DrawWidget(WidgetPainter painter) => Draw(painter);
}
