using System.Numerics;

namespace KickDuel.Engine.Graphics;

public sealed partial class FigureBuilder
{
    /// <summary>A disc; an outline colour with a width draws a rim under it.</summary>
    public FigureBuilder Circle(string name, string bone, Vector2 center, float radius, Color color, int order = 0, Color outline = default, float outlineWidth = 0) =>
        AddPart(name, bone, PartShape.Circle, p => new PartData(p.Name, p.Index, p.BoneIndex, p.Shape)
        {
            Center = center, Radius = radius, Color = color, Order = order, Outline = outline, OutlineWidth = outlineWidth,
        });

    public FigureBuilder Ellipse(string name, string bone, Vector2 center, Vector2 radii, Color color, int order = 0, Color outline = default, float outlineWidth = 0) =>
        AddPart(name, bone, PartShape.Ellipse, p => new PartData(p.Name, p.Index, p.BoneIndex, p.Shape)
        {
            Center = center, Size = radii, Color = color, Order = order, Outline = outline, OutlineWidth = outlineWidth,
        });

    /// <summary>A thick stroke with round ends from <paramref name="from"/> to <paramref name="to"/> (a limb along its bone).</summary>
    public FigureBuilder Capsule(string name, string bone, Vector2 from, Vector2 to, float radius, Color color, int order = 0, Color outline = default, float outlineWidth = 0) =>
        AddPart(name, bone, PartShape.Capsule, p => new PartData(p.Name, p.Index, p.BoneIndex, p.Shape)
        {
            Center = from, End = to, Radius = radius, Color = color, Order = order, Outline = outline, OutlineWidth = outlineWidth,
        });

    public FigureBuilder RoundedRect(string name, string bone, Vector2 center, Vector2 size, float cornerRadius, Color color, int order = 0, Color outline = default, float outlineWidth = 0) =>
        AddPart(name, bone, PartShape.RoundedRect, p => new PartData(p.Name, p.Index, p.BoneIndex, p.Shape)
        {
            Center = center, Size = size, Radius = cornerRadius, Color = color, Order = order, Outline = outline, OutlineWidth = outlineWidth,
        });

    /// <summary>A convex polygon, points in order.</summary>
    public FigureBuilder Polygon(string name, string bone, Vector2[] points, Color color, int order = 0)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException($"Polygon '{name}' needs at least three points.", nameof(points));
        }

        Vector2[] copy = [.. points];
        return AddPart(name, bone, PartShape.Polygon, p => new PartData(p.Name, p.Index, p.BoneIndex, p.Shape)
        {
            Points = copy, Color = color, Order = order,
        });
    }

    /// <summary>Upright text centred on a point; <paramref name="size"/> is the line height in world units. The game may change it later through <see cref="Part.Text"/>.</summary>
    public FigureBuilder Text(string name, string bone, string text, Vector2 center, float size, Color color, int order = 0, bool bold = true) =>
        AddPart(name, bone, PartShape.Text, p => new PartData(p.Name, p.Index, p.BoneIndex, p.Shape)
        {
            Text = text, Center = center, Radius = size, Color = color, Order = order, Bold = bold,
        });
}
