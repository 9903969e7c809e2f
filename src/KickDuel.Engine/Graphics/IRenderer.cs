using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// The drawing backend. Coordinates are window pixels, y down; the engine maps world units (camera)
/// and layout units (canvas) to pixels before it calls. Angles are degrees, clockwise on screen.
/// </summary>
public interface IRenderer
{
    int Width { get; }

    int Height { get; }

    void BeginFrame(Color clear);

    void EndFrame();

    void FillRect(Rect r, Color c);

    void FillRectGradient(Rect r, Color top, Color bottom);

    void FillRoundedRect(Rect r, float radius, Color c);

    void StrokeRoundedRect(Rect r, float radius, float thickness, Color c);

    void FillCircle(Vector2 center, float radius, Color c);

    void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c);

    void StrokeCircle(Vector2 center, float radius, float thickness, Color c);

    void Line(Vector2 a, Vector2 b, float thickness, Color c);

    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>A convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color c);

    /// <summary>Draws <paramref name="source"/> of the picture into <paramref name="dest"/>, rotated about <paramref name="origin"/> (pixels from dest's top-left).</summary>
    void DrawPicture(Picture picture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint);

    void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false);

    Vector2 MeasureText(string text, float size, bool bold = false);

    void PushClip(Rect r);

    void PopClip();
}
