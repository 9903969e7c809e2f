using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

public static partial class StadiumPainter
{
    public const int CROWD_LIGHTS = 360;

    /// <summary>Glow of a light that does not twinkle: the middle of the live range 0.35 … 1.</summary>
    private const float MEAN_GLOW = 0.675f;

    private static readonly Color LightBlue = Color.FromHex("#56CCF2");
    private static readonly Color LightGold = Color.FromHex("#F2C94C");
    private static readonly Color LightRed = Color.FromHex("#EB5757");

    /// <summary>
    /// Draws the lights that twinkle as they glow at <paramref name="time"/>, over the still picture:
    /// the lights not behind the goal, darkened by <paramref name="dim"/> as the picture is.
    /// </summary>
    public static void DrawLights(IRenderer r, double time, float dim)
    {
        var s = new Mapper(r.Width, r.Height);
        for (var i = 0; i < CROWD_LIGHTS; i++)
        {
            if (!BehindGoal(i))
            {
                var glow = 0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(((float)time * Speed(i)) + Phase(i)))));
                r.FillRect(s.Rect(X(i), Y(i), Size(i), Size(i)), Tint(i, dim).WithAlpha(glow));
            }
        }
    }

    /// <summary>The lights the goal stands in front of, at their mean glow; snapped to whole pixels, as the window fills a small rectangle.</summary>
    private static void PaintLightsBehindGoal(PictureCanvas r, Mapper s)
    {
        for (var i = 0; i < CROWD_LIGHTS; i++)
        {
            if (BehindGoal(i))
            {
                var px = s.Rect(X(i), Y(i), Size(i), Size(i));
                var x = MathF.Round(px.X);
                var y = MathF.Round(px.Y);
                var w = MathF.Max(1, MathF.Round(px.Right) - x);
                var h = MathF.Max(1, MathF.Round(px.Bottom) - y);
                r.FillRect(new Rect(x, y, w, h), Tint(i, 0).WithAlpha(MEAN_GLOW));
            }
        }
    }

    /// <summary>Black over a light at alpha <paramref name="dim"/> is the light with its colour darkened by the same share.</summary>
    private static Color Tint(int i, float dim)
    {
        var tint = Hash(i, 6) switch
        {
            < 0.15f => LightBlue,
            < 0.28f => LightGold,
            < 0.36f => LightRed,
            _ => Color.White,
        };
        return dim > 0 ? Color.Lerp(tint, Color.Black, dim) : tint;
    }

    /// <summary>Lights whose square meets the goal frame's outline stay under its net in the still picture.</summary>
    private static bool BehindGoal(int i) =>
        X(i) + Size(i) > GOAL_LEFT - GOAL_POST && X(i) < GOAL_RIGHT + GOAL_POST && Y(i) + Size(i) > GOAL_BAR - GOAL_POST;

    private static float X(int i) => Hash(i, 1) * WIDTH;

    private static float Y(int i) => CROWD_TOP + 10 + (Hash(i, 2) * (HORIZON - CROWD_TOP - 34));

    private static float Size(int i) => Hash(i, 3) < 0.7f ? 1f : 2f;

    private static float Phase(int i) => Hash(i, 4) * MathF.Tau;

    private static float Speed(int i) => 0.6f + (Hash(i, 5) * 2.2f);

    /// <summary>A stable value in [0, 1) for light <paramref name="i"/> and a channel.</summary>
    private static float Hash(int i, int channel)
    {
        var h = (uint)((i * 374761393) + (channel * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
