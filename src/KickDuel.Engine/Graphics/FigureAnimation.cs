/*
 * Holds the channels of one animation and writes their sampled values onto a skeleton. Apply
 * samples each channel at the given time and blends the result into the bone or part that the
 * channel's index names, so the skeleton must order its bones and parts as the channels expect.
 * Channels run in array order, and a later one blends over what an earlier one wrote to the same
 * target.
 */
namespace KickDuel.Engine.Graphics;

/// <summary>A named set of keyframed channels that lasts <see cref="Duration"/> seconds.</summary>
public sealed class FigureAnimation
{
    private readonly AnimationChannel[] _channels;

    internal FigureAnimation(string name, float duration, AnimationChannel[] channels)
    {
        Name = name;
        Duration = duration;
        _channels = channels;
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<AnimationChannel> Channels => _channels;

    /// <summary>
    /// Poses the skeleton at a time of this animation, blended by <paramref name="alpha"/> (1 = fully)
    /// over what the skeleton holds now. Unkeyed bones and parts keep their current values.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, float alpha = 1f)
    {
        // One buffer serves all channels; four floats fit the widest kind, a colour.
        Span<float> v = stackalloc float[4];
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var channel in _channels)
        {
            channel.Sample(time, v);
            switch (channel.Kind)
            {
                case ChannelKind.Rotate:
                {
                    var bone = skeleton.Bones[channel.Target];
                    // Keys are relative to rest, so the target is rest plus key: rest 30, key 20,
                    // current 10 and alpha 0.5 give 30. The blend is plain linear, without
                    // wrapping at 360 degrees.
                    bone.Rotation = Lerp(bone.Rotation, bone.Data.Rotation + v[0], alpha);
                    break;
                }

                case ChannelKind.Translate:
                {
                    var bone = skeleton.Bones[channel.Target];
                    bone.X = Lerp(bone.X, bone.Data.X + v[0], alpha);
                    bone.Y = Lerp(bone.Y, bone.Data.Y + v[1], alpha);
                    break;
                }

                case ChannelKind.Scale:
                {
                    var bone = skeleton.Bones[channel.Target];
                    // Scale keys multiply the rest scale, so a key of 1 means rest size.
                    bone.ScaleX = Lerp(bone.ScaleX, bone.Data.ScaleX * v[0], alpha);
                    bone.ScaleY = Lerp(bone.ScaleY, bone.Data.ScaleY * v[1], alpha);
                    break;
                }

                case ChannelKind.Color:
                {
                    var part = skeleton.Parts[channel.Target];
                    // Colour keys are sampled on the 0 to 255 scale, not 0 to 1.
                    var keyed = new Color(ToByte(v[0]), ToByte(v[1]), ToByte(v[2]), ToByte(v[3]));
                    part.AnimatedColor = Color.Lerp(part.DrawColor, keyed, alpha);
                    break;
                }

                case ChannelKind.Visible:
                    // A flag cannot be blended, so it switches only from half weight up; below
                    // that the part keeps its current one.
                    if (alpha >= 0.5f)
                    {
                        skeleton.Parts[channel.Target].AnimatedVisible = v[0] >= 0.5f;
                    }

                    break;
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
