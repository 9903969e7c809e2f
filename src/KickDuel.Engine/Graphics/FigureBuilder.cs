using System.Numerics;

namespace KickDuel.Engine.Graphics;


/// <summary>
/// Defines a figure in code: bones (each after its parent), parts on bones, and animations.
/// Lengths are world units in the bone's space, angles degrees counter-clockwise, y up.
/// Names are checked when <see cref="Build"/> runs.
/// </summary>
public sealed class FigureBuilder(string name)
{
    private readonly List<BoneData> _bones = [];
    private readonly List<PartData> _parts = [];
    private readonly List<(string Name, float Duration, Action<FigureAnimationBuilder> Keys)> _animations = [];

    public string Name { get; } = name;

    /// <summary>A bone at (x, y) in its parent's space (a root when the parent is none).</summary>
    public FigureBuilder Bone(string name, string? parent = null, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        if (_bones.Exists(b => b.Name == name))
        {
            throw new ArgumentException($"Figure '{Name}' already has a bone '{name}'.", nameof(name));
        }

        var parentIndex = parent is null ? -1 : BoneIndex(parent);
        _bones.Add(new BoneData(name, _bones.Count, parentIndex, x, y, rotation, scaleX, scaleY));
        return this;
    }

    /// <summary>
    /// An animation; its keys are added by <paramref name="keys"/>. A duration of 0 or less means
    /// "until the last key".
    /// </summary>
    public FigureBuilder Animation(string name, float duration, Action<FigureAnimationBuilder> keys)
    {
        if (_animations.Exists(a => a.Name == name))
        {
            throw new ArgumentException($"Figure '{Name}' already has an animation '{name}'.", nameof(name));
        }

        _animations.Add((name, duration, keys));
        return this;
    }

    public FigureBuilder Animation(string name, Action<FigureAnimationBuilder> keys) => Animation(name, 0, keys);

    public FigureData Build()
    {
        if (_bones.Count == 0)
        {
            throw new InvalidOperationException($"Figure '{Name}' has no bones.");
        }

        var bones = _bones.ToArray();
        var parts = _parts.ToArray();
        var animations = new Dictionary<string, FigureAnimation>(StringComparer.Ordinal);
        foreach (var (animName, duration, keys) in _animations)
        {
            var builder = new FigureAnimationBuilder(this, animName);
            keys(builder);
            animations[animName] = builder.Build(duration);
        }

        return new FigureData(Name, bones, parts, animations);
    }

    internal int BoneIndex(string bone)
    {
        var i = _bones.FindIndex(b => b.Name == bone);
        return i >= 0
            ? i
            : throw new ArgumentException($"Figure '{Name}' has no bone '{bone}'; bones: {string.Join(", ", _bones.Select(b => b.Name))}.", nameof(bone));
    }

    internal int PartIndex(string part)
    {
        var i = _parts.FindIndex(p => p.Name == part);
        return i >= 0
            ? i
            : throw new ArgumentException($"Figure '{Name}' has no part '{part}'; parts: {string.Join(", ", _parts.Select(p => p.Name))}.", nameof(part));
    }

    private FigureBuilder AddPart(string name, string bone, PartShape shape, Func<PartData, PartData> fill)
    {
        if (_parts.Exists(p => p.Name == name))
        {
            throw new ArgumentException($"Figure '{Name}' already has a part '{name}'.", nameof(name));
        }

        _parts.Add(fill(new PartData(name, _parts.Count, BoneIndex(bone), shape)));
        return this;
    }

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
