namespace KickDuel.Engine.Ui;

/// <summary>Keys of one property of one object, evaluated between keys by the track's interpolation.</summary>
public sealed class ClipTrack
{
    private readonly List<ClipKey> _keys = [];

    public ClipTrack(ClipProperty property, string targetPath, ClipInterpolation interpolation)
    {
        Property = property;
        TargetPath = targetPath ?? string.Empty;
        Interpolation = interpolation;
    }

    public ClipProperty Property { get; }

    /// <summary>Child names from the player's object separated by '/'; empty for the object itself.</summary>
    public string TargetPath { get; }

    public ClipInterpolation Interpolation { get; }

    public IReadOnlyList<ClipKey> Keys => _keys;

    /// <summary>Adds a key, keeping the keys in time order.</summary>
    public ClipTrack AddKey(float time, float value)
    {
        var at = _keys.FindLastIndex(k => k.Time <= time) + 1;
        _keys.Insert(at, new ClipKey(time, value));
        return this;
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            var b = _keys[i];
            if (time < b.Time)
            {
                var a = _keys[i - 1];
                var t = (time - a.Time) / (b.Time - a.Time);
                t = Interpolation switch
                {
                    ClipInterpolation.Smooth => t * t * (3 - (2 * t)),
                    ClipInterpolation.Step => 0,
                    _ => t,
                };
                return a.Value + ((b.Value - a.Value) * t);
            }
        }

        return _keys[^1].Value;
    }
}
