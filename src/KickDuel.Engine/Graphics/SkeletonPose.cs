/*
 * Copies a skeleton's local bone values and its parts' animated colour and visibility into flat
 * arrays, then writes them back fully or in part. Save must run before Load or BlendInto, and the
 * skeleton must have the counts given to the constructor. World transforms are not recomputed
 * here.
 */
namespace KickDuel.Engine.Graphics;

/// <summary>A saved copy of a skeleton's local pose, for crossfades (kept per skeleton, so mixing allocates nothing).</summary>
internal sealed class SkeletonPose
{
    /// <summary>
    /// Bone i owns five floats from i * 5, so bone 2 uses slots 10 to 14; Save and BlendInto must
    /// keep the same order.
    /// </summary>
    private const int BoneStride = 5;

    private readonly float[] _bones;
    private readonly Color?[] _colors;
    private readonly bool?[] _visible;

    public SkeletonPose(int bones, int parts)
    {
        _bones = new float[bones * BoneStride];
        _colors = new Color?[parts];
        _visible = new bool?[parts];
    }

    public void Save(Skeleton skeleton)
    {
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var k = i * BoneStride;
            (_bones[k], _bones[k + 1], _bones[k + 2], _bones[k + 3], _bones[k + 4]) = (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
        }

        var parts = skeleton.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            _colors[i] = parts[i].AnimatedColor;
            _visible[i] = parts[i].AnimatedVisible;
        }
    }

    public void Load(Skeleton skeleton) => BlendInto(skeleton, 1f);

    /// <summary>Moves the skeleton's pose toward this one by <paramref name="alpha"/> (1 = becomes this pose).</summary>
    public void BlendInto(Skeleton skeleton, float alpha)
    {
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var k = i * BoneStride;
            b.X = Lerp(b.X, _bones[k], alpha);
            b.Y = Lerp(b.Y, _bones[k + 1], alpha);
            b.Rotation = Lerp(b.Rotation, _bones[k + 2], alpha);
            b.ScaleX = Lerp(b.ScaleX, _bones[k + 3], alpha);
            b.ScaleY = Lerp(b.ScaleY, _bones[k + 4], alpha);
        }

        var parts = skeleton.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            // A full blend copies the saved value, null included, and two nulls stay null, so an
            // unanimated part remains unanimated. Otherwise a missing saved colour is replaced by
            // the part's own Color as the target.
            p.AnimatedColor = alpha >= 1f || (p.AnimatedColor is null && _colors[i] is null)
                ? _colors[i]
                : Color.Lerp(p.DrawColor, _colors[i] ?? p.Color, alpha);
            // Visibility has no halfway value, so it switches at the midpoint: 0.4 keeps the
            // current one.
            if (alpha >= 0.5f)
            {
                p.AnimatedVisible = _visible[i];
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
