/*
 * Stands in for a real renderer so a test can inspect what a frame asked to draw. Filled
 * rectangles and pictures are listed in call order, other shapes and texts only raise one shared
 * counter, and clipping is ignored, so recorded rectangles are unclipped. Nothing is cleared at
 * the end of a frame, which leaves its records readable until the next one begins.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Tests.Support;

/// <summary>Keeps the rectangles and pictures drawn since the last <see cref="BeginFrame"/>; counts the rest.</summary>
public sealed class RecordingRenderer(int width = 1280, int height = 720) : IRenderer
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public List<(Rect Rect, Color Color)> Rects { get; } = [];

    public List<(Picture Picture, Rect Dest)> Pictures { get; } = [];

    public int Others { get; private set; }

    public void BeginFrame(Color clear)
    {
        // Empties the same list instances, so a test that compares two frames must copy the first
        // one's entries before the second begins.
        Rects.Clear();
        Pictures.Clear();
        Others = 0;
    }

    public void EndFrame()
    {
    }

    public void FillRect(Rect r, Color c) => Rects.Add((r, c));

    public void DrawPicture(Picture picture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Pictures.Add((picture, dest));

    public void FillRectGradient(Rect r, Color top, Color bottom) => Others++;

    public void FillRoundedRect(Rect r, float radius, Color c) => Others++;

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Others++;

    public void FillCircle(Vector2 center, float radius, Color c) => Others++;

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c) => Others++;

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) => Others++;

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Others++;

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Others++;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c) => Others++;

    public void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false) => Others++;

    /// <summary>
    /// A fixed width per character that ignores bold, so layouts don't depend on fonts: 4
    /// characters at size 20 measure 44 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.55f, size);

    public void PushClip(Rect r)
    {
    }

    public void PopClip()
    {
    }
}
