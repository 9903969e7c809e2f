using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;

/// <summary>
/// Draws one widget in its own layout units: origin at the rect's top-left, y down, (0, 0)..Size.
/// It maps to window pixels through the widget's transform and multiplies every colour by the
/// group alpha. Shapes follow rotation; text stays upright at the rotated box's centre.
/// </summary>
public sealed partial class WidgetPainter
{
    private Matrix3x2 _m;
    private IRenderer? _renderer;

    public IRenderer Renderer => _renderer ?? throw new InvalidOperationException("The painter is not drawing.");

    /// <summary>The widget's laid-out size, layout units.</summary>
    public Vector2 Size { get; private set; }

    public Rect Bounds => new(0, 0, Size.X, Size.Y);

    public float Alpha { get; private set; }

    /// <summary>Window pixels per local unit (the canvas scale times the widget's own scale).</summary>
    public float PixelScale { get; private set; }

    /// <summary>No rotation or mirroring: shapes are drawn with the renderer's own rects.</summary>
    public bool IsAxisAligned { get; private set; }

    /// <summary>The screen degrees (clockwise) of the widget's rotation.</summary>
    public float ScreenRotation { get; private set; }

    public static Rect BoundsOf(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _m);

    /// <summary>A local rect's bounding box in window pixels.</summary>
    public Rect ToScreen(Rect local) => BoundsOf(_m, local);

    public Color Tint(Color c) => Alpha >= 1f ? c : c.Faded(Alpha);

    internal void Begin(IRenderer renderer, Matrix3x2 localUpToScreen, Vector2 size, float alpha)
    {
        _renderer = renderer;
        Size = size;
        Alpha = alpha;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, size.Y);
        _m = flip * localUpToScreen;
        PixelScale = MathF.Sqrt(MathF.Abs(_m.GetDeterminant()));
        IsAxisAligned = MathF.Abs(_m.M12) < 1e-4f && MathF.Abs(_m.M21) < 1e-4f && _m.M11 > 0 && _m.M22 > 0;
        ScreenRotation = MathF.Atan2(_m.M12, _m.M11) * (180f / MathF.PI);
    }

    internal void End() => _renderer = null;
}
