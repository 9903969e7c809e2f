/*
 * Stateless curves that turn progress between two keys into a blend factor, running from 0 to 1.
 */
namespace KickDuel.Engine.Graphics;

public static class Easing
{
    /// <summary>Maps progress 0…1 between two keys to the blend factor of <paramref name="ease"/>.</summary>
    public static float Apply(Ease ease, float u)
    {
        // Progress outside the range is held at the nearer end.
        u = Math.Clamp(u, 0f, 1f);
        switch (ease)
        {
            case Ease.Step:
                return u >= 1f ? 1f : 0f;
            case Ease.In:
                return u * u;
            case Ease.Out:
                return 1f - ((1f - u) * (1f - u));
            case Ease.InOut:
                return u < 0.5f ? 2f * u * u : 1f - (2f * (1f - u) * (1f - u));
            case Ease.OutBack:
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                var v = u - 1f;
                // Starts at 0 and ends at 1 but passes above 1 between: u = 0.5 gives about 1.088.
                return 1f + (c3 * v * v * v) + (c1 * v * v);
            default:
                return u;
        }
    }
}
