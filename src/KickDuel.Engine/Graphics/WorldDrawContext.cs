using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// What a <see cref="WorldDrawable"/> draws with: world-space primitives in the current space (the
/// drawable's object, optionally with a local transform on top, such as a figure's bone), mapped
/// through the camera to window pixels. Sizes are world units; angles follow the space (CCW, y up).
/// One context is reused for the whole pass.
/// </summary>
public sealed partial class WorldDrawContext
{
    private const float Epsilon = 1e-4f;

    private Vector2[] _points = new Vector2[64];
    private Matrix3x2 _worldToScreen = Matrix3x2.Identity;
    private Matrix3x2 _objectToWorld = Matrix3x2.Identity;
    private Matrix3x2 _local = Matrix3x2.Identity;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;

    internal WorldDrawContext()
    {
    }

    public IRenderer Renderer { get; private set; } = null!;

    public Camera2D Camera { get; private set; } = null!;

    public float WindowWidth { get; private set; }

    public float WindowHeight { get; private set; }

    public float PixelsPerUnit { get; private set; }

    /// <summary>Multiplied into every colour (the drawable's tint by default).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The drawable's object space to world.</summary>
    public Matrix3x2 ObjectToWorld => _objectToWorld;

    /// <summary>The current space to window pixels.</summary>
    public Matrix3x2 ToScreen => _toScreen;

    /// <summary>A transform applied before the object's (for example a bone's pose within a figure).</summary>
    public Matrix3x2 Local
    {
        get => _local;
        set
        {
            _local = value;
            _toScreen = _local * _objectToWorld * _worldToScreen;
        }
    }

    /// <summary>The object space of a transform: scale, then rotation (degrees CCW), then position.</summary>
    public static Matrix3x2 Compose(Vector2 position, float rotationDegrees, Vector2 scale) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(rotationDegrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(position);

    /// <summary>Draws in world units with no object transform (emitted particles live here).</summary>
    public void UseWorldSpace()
    {
        _objectToWorld = Matrix3x2.Identity;
        Local = Matrix3x2.Identity;
    }

    /// <summary>Draws in the given object space.</summary>
    public void UseSpace(Matrix3x2 objectToWorld)
    {
        _objectToWorld = objectToWorld;
        Local = Matrix3x2.Identity;
    }

    public Vector2 ToScreenPoint(Vector2 p) => Vector2.Transform(p, _toScreen);

    internal void BeginPass(IRenderer renderer, Camera2D camera)
    {
        Renderer = renderer;
        Camera = camera;
        WindowWidth = renderer.Width;
        WindowHeight = renderer.Height;
        PixelsPerUnit = camera.PixelsPerUnit(WindowHeight);
        _worldToScreen = camera.WorldToScreenMatrix(WindowWidth, WindowHeight);
    }

    internal void BeginDrawable(WorldDrawable drawable)
    {
        var obj = drawable.Object;
        var p = obj.Position;
        var s = obj.LossyScale;
        _objectToWorld = Compose(new Vector2(p.X, p.Y), obj.Rotation, new Vector2(s.X, s.Y));
        Tint = drawable.Tint;
        Local = Matrix3x2.Identity;
    }

    private Color Tinted(Color c) => Tint == Color.White ? c : c.Multiply(Tint);

    /// <summary>Screen length of the current space's unit x and y axes.</summary>
    private Vector2 AxisScale => new(
        MathF.Sqrt((_toScreen.M11 * _toScreen.M11) + (_toScreen.M12 * _toScreen.M12)),
        MathF.Sqrt((_toScreen.M21 * _toScreen.M21) + (_toScreen.M22 * _toScreen.M22)));

    /// <summary>The average linear scale of the current space in pixels per unit.</summary>
    private float UniformScale => MathF.Sqrt(MathF.Abs(_toScreen.GetDeterminant()));

    /// <summary>No rotation or shear: axes stay aligned with the window.</summary>
    private bool IsAxisAligned => MathF.Abs(_toScreen.M12) < Epsilon * MathF.Abs(_toScreen.M11) + Epsilon
        && MathF.Abs(_toScreen.M21) < Epsilon * MathF.Abs(_toScreen.M22) + Epsilon;

    /// <summary>Circles stay circles: equal axis lengths at right angles.</summary>
    private bool IsConformal
    {
        get
        {
            var a = AxisScale;
            var dot = (_toScreen.M11 * _toScreen.M21) + (_toScreen.M12 * _toScreen.M22);
            return MathF.Abs(a.X - a.Y) <= 0.01f * MathF.Max(a.X, a.Y) && MathF.Abs(dot) <= 0.01f * a.X * a.Y;
        }
    }

    private Span<Vector2> Points(int count)
    {
        if (_points.Length < count)
        {
            _points = new Vector2[Math.Max(count, _points.Length * 2)];
        }

        return _points.AsSpan(0, count);
    }
}
