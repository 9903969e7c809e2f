namespace KickDuel.Engine.Ui;

/// <summary>
/// A named, keyframed animation of widget objects (scale, alpha, position offset, rotation) with
/// events at times. A clip is data and may be shared by several players; each event is kept, so a
/// clip can carry several events with the same name.
/// </summary>
public sealed class WidgetClip
{
    private readonly List<ClipTrack> _tracks = [];
    private readonly List<ClipEvent> _events = [];

    public WidgetClip(string name, float length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Name = name;
        Length = length;
    }

    public string Name { get; }

    public float Length { get; }

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    public IReadOnlyList<ClipEvent> Events => _events;

    public ClipTrack AddTrack(ClipProperty property, string targetPath = "", ClipInterpolation interpolation = ClipInterpolation.Linear)
    {
        var track = new ClipTrack(property, targetPath, interpolation);
        _tracks.Add(track);
        return track;
    }

    /// <summary>A two-key track from <paramref name="from"/> at 0 to <paramref name="to"/> at the clip's end.</summary>
    public WidgetClip Tween(ClipProperty property, float from, float to, string targetPath = "", ClipInterpolation interpolation = ClipInterpolation.Smooth)
    {
        AddTrack(property, targetPath, interpolation).AddKey(0, from).AddKey(Length, to);
        return this;
    }

    public void AddEvent(float time, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _events.Add(new ClipEvent(Math.Clamp(time, 0, Length), name));
    }
}
