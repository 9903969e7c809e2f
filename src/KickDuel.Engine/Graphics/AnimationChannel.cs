namespace KickDuel.Engine.Graphics;

/// <summary>
/// One keyframed property of one bone or part: key times (ascending), their values (<see cref="Stride"/>
/// floats a key) and the ease from each key to the next.
/// </summary>
public sealed class AnimationChannel
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly Ease[] _eases;

    internal AnimationChannel(ChannelKind kind, int target, float[] times, float[] values, Ease[] eases)
    {
        if (times.Length == 0)
        {
            throw new ArgumentException("A channel needs at least one key.", nameof(times));
        }

        Kind = kind;
        Target = target;
        _times = times;
        _values = values;
        _eases = eases;
    }

    public ChannelKind Kind { get; }

    /// <summary>The bone index (rotate, translate, scale) or the part index (colour, visibility).</summary>
    public int Target { get; }

    public int KeyCount => _times.Length;

    public float LastKeyTime => _times[^1];

    public int Stride => StrideOf(Kind);

    internal static int StrideOf(ChannelKind kind) => kind switch
    {
        ChannelKind.Rotate or ChannelKind.Visible => 1,
        ChannelKind.Color => 4,
        _ => 2,
    };

    /// <summary>The value at a time; before the first key the first value, after the last key the last.</summary>
    public void Sample(float time, Span<float> into)
    {
        var stride = Stride;
        var last = _times.Length - 1;
        if (time <= _times[0] || last == 0)
        {
            _values.AsSpan(0, stride).CopyTo(into);
            return;
        }

        if (time >= _times[last])
        {
            _values.AsSpan(last * stride, stride).CopyTo(into);
            return;
        }

        var i = 0;
        while (_times[i + 1] <= time)
        {
            i++;
        }

        var span = _times[i + 1] - _times[i];
        var u = span <= 0 ? 1f : (time - _times[i]) / span;
        var ease = Kind == ChannelKind.Visible ? Ease.Step : _eases[i];
        var f = Easing.Apply(ease, u);
        for (var k = 0; k < stride; k++)
        {
            var a = _values[(i * stride) + k];
            var b = _values[((i + 1) * stride) + k];
            into[k] = a + ((b - a) * f);
        }
    }
}
