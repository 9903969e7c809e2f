/*
 * Turns draw calls into Drawn records appended to Calls in call order, so a later entry is one
 * painted over the earlier ones. BeginFrame empties the list and EndFrame leaves it alone, so a
 * test reads a frame's calls before the next frame begins. Clips are not recorded, so shapes keep
 * their full geometry even where a clip would cut them.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Testing;

/// <summary>Keeps every primitive of the last frame with its pixel geometry, so tests can check where things land.</summary>
public sealed class RecordingRenderer(int width = 1280, int height = 720) : IRenderer
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public List<Drawn> Calls { get; } = [];

    public void BeginFrame(Color clear) => Calls.Clear();

    public void EndFrame()
    {
    }

    public void FillRect(Rect r, Color c) => Calls.Add(new Drawn("rect", [r.Center], r.Width, r.Height, c) { Dest = r });

    /// <summary>
    /// Only the top colour is kept, and Dest stays at its default.
    /// </summary>
    public void FillRectGradient(Rect r, Color top, Color bottom) => Calls.Add(new Drawn("gradient", [r.Center], r.Width, r.Height, top));

    public void FillRoundedRect(Rect r, float radius, Color c) => Calls.Add(new Drawn("rounded", [r.Center], r.Width, r.Height, c));

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c) => Calls.Add(new Drawn("stroke-rounded", [r.Center], r.Width, r.Height, c));

    public void FillCircle(Vector2 center, float radius, Color c) => Calls.Add(new Drawn("circle", [center], radius, radius, c));

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c) => Calls.Add(new Drawn("ellipse", [center], radiusX, radiusY, c));

    /// <summary>
    /// B holds the thickness here, while FillCircle puts the radius in both A and B.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) => Calls.Add(new Drawn("stroke-circle", [center], radius, thickness, c));

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => Calls.Add(new Drawn("line", [a, b], thickness, 0, c));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add(new Drawn("triangle", [a, b, c], 0, 0, color));

    /// <summary>
    /// A span cannot be stored in the record, so the points are copied.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c) => Calls.Add(new Drawn("polygon", points.ToArray(), 0, 0, c));

    /// <summary>
    /// The recorded point is the centre of dest as passed, with neither origin nor rotation
    /// applied.
    /// </summary>
    public void DrawPicture(Picture picture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint) =>
        Calls.Add(new Drawn("picture", [dest.Center], dest.Width, dest.Height, tint) { Rotation = rotation, Source = source, Dest = dest, Picture = picture });

    /// <summary>
    /// Records the text's centre: "Play" at size 20 measures 40 by 20, so top left (100, 50) is
    /// kept as (120, 60).
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false) =>
        Calls.Add(new Drawn("text", [topLeft + (MeasureText(text, size, bold) / 2)], size, 0, c) { Text = text });

    public Vector2 MeasureText(string text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);

    public void PushClip(Rect r)
    {
    }

    public void PopClip()
    {
    }

    /// <summary>The calls of one kind ("rect", "picture", "circle", "text", ...).</summary>
    public IEnumerable<Drawn> OfKind(string kind) => Calls.Where(c => c.Kind == kind);

    /// <summary>
    /// The meaning of A and B depends on Kind: width and height for rectangles, thickness for a
    /// line, font size for text.
    /// </summary>
    public sealed record Drawn(string Kind, Vector2[] Points, float A, float B, Color Color)
    {
        public float Rotation { get; init; }

        public Rect Source { get; init; }

        /// <summary>The target rectangle of a rect or a picture.</summary>
        public Rect Dest { get; init; }

        public Picture? Picture { get; init; }

        public string Text { get; init; } = "";
    }
}
