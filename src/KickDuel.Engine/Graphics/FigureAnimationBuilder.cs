namespace KickDuel.Engine.Graphics;

/// <summary>
/// Adds keyed channels to one animation. Keys are (time in seconds, value…) in ascending time. Rotation
/// keys are degrees added to the bone's rest rotation, translation keys offsets from its rest place,
/// scale keys factors on its rest scale. The ease of a channel applies between each key and the next.
/// </summary>
public sealed class FigureAnimationBuilder
{
    private readonly FigureBuilder _figure;
    private readonly List<AnimationChannel> _channels = [];

    internal FigureAnimationBuilder(FigureBuilder figure, string name)
    {
        _figure = figure;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The ease of channels added without one.</summary>
    public Ease DefaultEase { get; set; } = Ease.InOut;

    public FigureAnimationBuilder Rotate(string bone, params (float Time, float Degrees)[] keys) => Rotate(bone, DefaultEase, keys);

    public FigureAnimationBuilder Rotate(string bone, Ease ease, params (float Time, float Degrees)[] keys) =>
        Add(ChannelKind.Rotate, _figure.BoneIndex(bone), ease, keys.Length, i => keys[i].Time, (i, v) => v[0] = keys[i].Degrees);

    public FigureAnimationBuilder Translate(string bone, params (float Time, float X, float Y)[] keys) => Translate(bone, DefaultEase, keys);

    public FigureAnimationBuilder Translate(string bone, Ease ease, params (float Time, float X, float Y)[] keys) =>
        Add(ChannelKind.Translate, _figure.BoneIndex(bone), ease, keys.Length, i => keys[i].Time, (i, v) => (v[0], v[1]) = (keys[i].X, keys[i].Y));

    public FigureAnimationBuilder Scale(string bone, params (float Time, float X, float Y)[] keys) => Scale(bone, DefaultEase, keys);

    public FigureAnimationBuilder Scale(string bone, Ease ease, params (float Time, float X, float Y)[] keys) =>
        Add(ChannelKind.Scale, _figure.BoneIndex(bone), ease, keys.Length, i => keys[i].Time, (i, v) => (v[0], v[1]) = (keys[i].X, keys[i].Y));

    /// <summary>
    /// Squash and stretch that keeps the area: an amount a scales y by 1 + a and x by 1 / (1 + a)
    /// (a &gt; 0 stretches, a &lt; 0 squashes; amounts at or below −0.9 are held at −0.9).
    /// </summary>
    public FigureAnimationBuilder SquashStretch(string bone, Ease ease, params (float Time, float Amount)[] keys)
    {
        var scaled = new (float Time, float X, float Y)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var y = 1 + MathF.Max(keys[i].Amount, -0.9f);
            scaled[i] = (keys[i].Time, 1 / y, y);
        }

        return Scale(bone, ease, scaled);
    }

    public FigureAnimationBuilder SquashStretch(string bone, params (float Time, float Amount)[] keys) => SquashStretch(bone, DefaultEase, keys);

    public FigureAnimationBuilder Tint(string part, params (float Time, Color Color)[] keys) => Tint(part, Ease.Linear, keys);

    public FigureAnimationBuilder Tint(string part, Ease ease, params (float Time, Color Color)[] keys) =>
        Add(ChannelKind.Color, _figure.PartIndex(part), ease, keys.Length, i => keys[i].Time, (i, v) =>
        {
            var c = keys[i].Color;
            (v[0], v[1], v[2], v[3]) = (c.R, c.G, c.B, c.A);
        });

    /// <summary>Shows or hides a part from each key on.</summary>
    public FigureAnimationBuilder Visible(string part, params (float Time, bool Visible)[] keys) =>
        Add(ChannelKind.Visible, _figure.PartIndex(part), Ease.Step, keys.Length, i => keys[i].Time, (i, v) => v[0] = keys[i].Visible ? 1 : 0);

    internal FigureAnimation Build(float duration)
    {
        var end = 0f;
        foreach (var c in _channels)
        {
            end = MathF.Max(end, c.LastKeyTime);
        }

        return new FigureAnimation(Name, duration > 0 ? duration : end, [.. _channels]);
    }

    private FigureAnimationBuilder Add(ChannelKind kind, int target, Ease ease, int count, Func<int, float> time, Action<int, float[]> value)
    {
        if (count == 0)
        {
            throw new ArgumentException($"Animation '{Name}': a {kind} channel needs at least one key.");
        }

        var stride = AnimationChannel.StrideOf(kind);
        var times = new float[count];
        var values = new float[count * stride];
        var eases = new Ease[count];
        var scratch = new float[stride];
        for (var i = 0; i < count; i++)
        {
            times[i] = time(i);
            if (!float.IsFinite(times[i]) || times[i] < 0 || (i > 0 && times[i] < times[i - 1]))
            {
                throw new ArgumentException($"Animation '{Name}': {kind} key times must be finite, non-negative and ascending.");
            }

            value(i, scratch);
            scratch.CopyTo(values, i * stride);
            eases[i] = ease;
        }

        _channels.Add(new AnimationChannel(kind, target, times, values, eases));
        return this;
    }
}
