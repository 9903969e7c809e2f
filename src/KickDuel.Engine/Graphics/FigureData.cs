namespace KickDuel.Engine.Graphics;

/// <summary>
/// The definition of a figure, shared by every skeleton made from it: bones (parents before children),
/// parts on the bones and named animations. Made with <see cref="FigureBuilder"/>.
/// </summary>
public sealed class FigureData
{
    private readonly BoneData[] _bones;
    private readonly PartData[] _parts;
    private readonly Dictionary<string, FigureAnimation> _animations;

    internal FigureData(string name, BoneData[] bones, PartData[] parts, Dictionary<string, FigureAnimation> animations)
    {
        Name = name;
        _bones = bones;
        _parts = parts;
        _animations = animations;
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;

    public IReadOnlyList<PartData> Parts => _parts;

    public IEnumerable<FigureAnimation> Animations => _animations.Values;

    /// <summary>The animation of that name, or none.</summary>
    public FigureAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public BoneData? FindBone(string name) => Array.Find(_bones, b => b.Name == name);

    public PartData? FindPart(string name) => Array.Find(_parts, p => p.Name == name);

    internal FigureAnimation RequireAnimation(string name) =>
        FindAnimation(name)
        ?? throw new ArgumentException(
            $"Figure '{Name}' has no animation '{name}'; it has: {string.Join(", ", _animations.Keys.Order(StringComparer.Ordinal))}.",
            nameof(name));
}
