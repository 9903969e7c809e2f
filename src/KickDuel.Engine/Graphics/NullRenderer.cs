/*
 * Stands in for a real backend by counting and recording instead of drawing. BeginFrame resets the
 * primitive count and the texts, the draw calls then add to them, and EndFrame leaves both in
 * place, so they can be read until the next BeginFrame. Clip calls only move a depth counter,
 * which EndFrame requires to be back at zero.
 */
using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// Draws nothing, but keeps the texts of the last frame and a count of primitives so headless tests
/// can see what a person would have seen. Text is measured as a fixed-advance font.
/// </summary>
public sealed class NullRenderer(int width = 1280, int height = 720) : IRenderer
{
    private readonly List<string> _texts = [];
    /// <summary>
    /// Pushes minus pops; BeginFrame does not reset it, so the balance carries over from frame to
    /// frame.
    /// </summary>
    private int _clipDepth;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public int Primitives { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Texts drawn in the last finished frame.</summary>
    public IReadOnlyList<string> Texts => _texts;

    public void BeginFrame(Color clear)
    {
        Primitives = 0;
        _texts.Clear();
    }

    public void EndFrame()
    {
        // Counted before the clip check, so a frame that throws is still included.
        Frames++;
        if (_clipDepth != 0)
        {
            throw new InvalidOperationException("Clip pushes and pops do not match.");
        }
    }

    public void FillRect(Rect r, Color c) => Primitives++;

    public void FillRectGradient(Rect r, Color top, Color bottom) => Primitives++;

    public void FillRoundedRect(Rect r, float radius, Color c) => Primitives++;

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Primitives++;

    public void FillCircle(Vector2 center, float radius, Color c) => Primitives++;

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c) => Primitives++;

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) => Primitives++;

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Primitives++;

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Primitives++;

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c) => Primitives++;

    public void DrawPicture(Picture picture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) => Primitives++;

    public void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false)
    {
        // A text counts as one primitive whatever its length, even when empty.
        Primitives++;
        _texts.Add(text);
    }

    /// <summary>
    /// Each char advances 0.55 of the size, bold or not: 10 chars at size 20 measure 110 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.55f, size);

    public void PushClip(Rect r) => _clipDepth++;

    public void PopClip() => _clipDepth--;
}
