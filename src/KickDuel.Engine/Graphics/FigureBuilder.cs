namespace KickDuel.Engine.Graphics;

/// <summary>
/// Defines a figure in code: bones (each after its parent), parts on bones, and animations.
/// Lengths are world units in the bone's space, angles degrees counter-clockwise, y up.
/// Names are checked when <see cref="Build"/> runs.
/// </summary>
public sealed partial class FigureBuilder(string name)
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
}
