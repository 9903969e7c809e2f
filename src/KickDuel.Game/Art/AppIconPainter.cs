using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The game's icon: a ball in the net of a white goal under the night sky, on a rounded tile with
/// transparent corners. Laid out on a 256-unit square and painted at any pixel size; thin strokes
/// keep at least a pixel so the goal still reads at 32 × 32.
/// </summary>
public static class AppIconPainter
{
    public const float UNITS = 256f;

    /// <summary>The tile's corner radius and the margin around it, in units.</summary>
    public const float CORNER = 52f;
    public const float MARGIN = 8f;

    public const float HORIZON = 150f;

    /// <summary>The goal's inner edges (posts and bar) and the ball, in units.</summary>
    public const float GOAL_LEFT = 44f;
    public const float GOAL_RIGHT = 212f;
    public const float GOAL_TOP = 58f;
    public const float GOAL_LINE = 176f;
    public static readonly Vector2 BALL_CENTRE = new(140f, 134f);
    public const float BALL_RADIUS = 40f;

    public static Picture Paint(int size)
    {
        var canvas = new PictureCanvas(new Picture(size, size));
        Paint(canvas);
        canvas.Picture.MarkChanged();
        return canvas.Picture;
    }

    /// <summary>Paints the icon over the whole square canvas (its width is the size).</summary>
    public static void Paint(PictureCanvas r)
    {
        r.Clear(Color.Clear);
        var k = r.Width / UNITS;
        DrawBackdrop(r, k);
        DrawGoal(r, k);
        DrawBall(r, k);
        CutTile(r, k);
    }

    private static Vector2 P(float k, float x, float y) => new(x * k, y * k);

    /// <summary>A stroke width in pixels, never thinner than one.</summary>
    private static float Stroke(float k, float units) => MathF.Max(1f, units * k);

    private static void DrawBackdrop(PictureCanvas r, float k)
    {
        r.FillRectGradient(new Rect(0, 0, r.Width, HORIZON * k), PenaltyPalette.SKY_TOP, PenaltyPalette.SKY_HORIZON);

        // A floodlight's glow in the corner and a band of crowd lights above the pitch.
        r.FillCircle(P(k, 200, 26), 26 * k, Color.White.WithAlpha(0.05f));
        r.FillCircle(P(k, 200, 26), 9 * k, Color.FromHex("#FFF6D8", 0.5f));
        r.FillRect(new Rect(0, 100 * k, r.Width, (HORIZON - 100) * k), PenaltyPalette.CROWD);
        for (var i = 0; i < 22; i++)
        {
            var x = 6 + (i * 11.3f);
            var y = 108 + ((i * 7) % 4 * 9);
            r.FillCircle(P(k, x, y), MathF.Max(0.6f, 1.6f * k), Color.FromHex("#FFF6D8", 0.35f + ((i % 3) * 0.15f)));
        }

        // Grass stripes that widen towards the viewer.
        var top = HORIZON;
        var height = 14f;
        for (var i = 0; top < UNITS; i++)
        {
            r.FillRect(new Rect(0, top * k, r.Width, (height + 0.5f) * k), i % 2 == 0 ? PenaltyPalette.GRASS_DARK : PenaltyPalette.GRASS_LIGHT);
            top += height;
            height *= 1.35f;
        }

        r.Line(P(k, 0, GOAL_LINE), P(k, UNITS, GOAL_LINE), Stroke(k, 3), PenaltyPalette.POST.WithAlpha(0.85f));
    }

    private static void DrawGoal(PictureCanvas r, float k)
    {
        // The back of the net is darker, then a diagonal mesh over the mouth.
        r.FillRect(new Rect(GOAL_LEFT * k, GOAL_TOP * k, (GOAL_RIGHT - GOAL_LEFT) * k, (GOAL_LINE - GOAL_TOP) * k), Color.Black.WithAlpha(0.22f));
        var mesh = PenaltyPalette.NET;
        var thin = Stroke(k, 1.6f);
        var w = GOAL_RIGHT - GOAL_LEFT;
        var h = GOAL_LINE - GOAL_TOP;
        for (var c = 12f; c < w + h; c += 16)
        {
            DrawMeshLine(r, k, c, falling: true, mesh, thin);
            DrawMeshLine(r, k, c - h, falling: false, mesh, thin);
        }

        // At least two pixels, so the frame still reads in a task bar.
        var post = MathF.Max(9f, 2f / k);
        var shade = post * 0.28f;
        foreach (var x in (ReadOnlySpan<float>)[GOAL_LEFT - post, GOAL_RIGHT])
        {
            r.FillRect(new Rect(x * k, (GOAL_TOP - post) * k, post * k, (GOAL_LINE - GOAL_TOP + post) * k), PenaltyPalette.POST);
            r.FillRect(new Rect((x + post - shade) * k, GOAL_TOP * k, shade * k, (GOAL_LINE - GOAL_TOP) * k), PenaltyPalette.POST_SHADE);
        }

        r.FillRect(new Rect((GOAL_LEFT - post) * k, (GOAL_TOP - post) * k, (GOAL_RIGHT - GOAL_LEFT + (2 * post)) * k, post * k), PenaltyPalette.POST);
        r.FillRect(new Rect(GOAL_LEFT * k, (GOAL_TOP - shade) * k, (GOAL_RIGHT - GOAL_LEFT) * k, shade * k), PenaltyPalette.POST_SHADE);
    }

    /// <summary>The strands x + y = c (falling) or x − y = c (rising) of the mesh, in units from the mouth's top-left, clipped to it.</summary>
    private static void DrawMeshLine(PictureCanvas r, float k, float c, bool falling, Color colour, float thickness)
    {
        var w = GOAL_RIGHT - GOAL_LEFT;
        var h = GOAL_LINE - GOAL_TOP;
        var (x0, x1) = falling ? (MathF.Max(0, c - h), MathF.Min(w, c)) : (MathF.Max(0, c), MathF.Min(w, c + h));
        if (x1 <= x0)
        {
            return;
        }

        float Y(float x) => falling ? c - x : x - c;
        var origin = new Vector2(GOAL_LEFT, GOAL_TOP);
        r.Line((origin + new Vector2(x0, Y(x0))) * k, (origin + new Vector2(x1, Y(x1))) * k, thickness, colour);
    }

    private static void DrawBall(PictureCanvas r, float k)
    {
        var c = BALL_CENTRE * k;
        var radius = BALL_RADIUS * k;
        r.FillEllipse(new Vector2(c.X + (4 * k), GOAL_LINE * k), radius * 1.05f, radius * 0.26f, PenaltyPalette.SHADOW.Faded(0.7f));
        r.FillCircle(c, radius * 1.06f, PenaltyPalette.BALL_PATCH.WithAlpha(0.6f));
        r.FillCircle(c, radius, PenaltyPalette.BALL_SHADE);
        r.FillCircle(c - new Vector2(radius * 0.05f, radius * 0.05f), radius * 0.92f, PenaltyPalette.BALL);

        // One pentagon in the middle and five around it, tilted a little as if it were turning.
        Span<Vector2> pts = stackalloc Vector2[5];
        Pentagon(pts, c, radius * 0.32f, -90 + 12);
        r.FillPolygon(pts, PenaltyPalette.BALL_PATCH);
        for (var i = 0; i < 5; i++)
        {
            var a = ((i * 72) - 90 + 12 + 36) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Pentagon(pts, c + (dir * radius * 0.76f), radius * 0.2f, (i * 72) - 90 + 12 + 36 + 180);
            r.FillPolygon(pts, PenaltyPalette.BALL_PATCH);
            r.Line(c + (dir * radius * 0.27f), c + (dir * radius * 0.58f), Stroke(k, 2), PenaltyPalette.BALL_PATCH.WithAlpha(0.7f));
        }

        r.FillEllipse(c + new Vector2(-0.36f * radius, -0.44f * radius), radius * 0.26f, radius * 0.15f, Color.White.WithAlpha(0.7f));
    }

    private static void Pentagon(Span<Vector2> pts, Vector2 c, float radius, float startDegrees)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = (startDegrees + (i * 72)) * (MathF.PI / 180f);
            pts[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    /// <summary>Keeps only the rounded tile: every pixel's alpha is scaled by how much of it lies inside.</summary>
    private static void CutTile(PictureCanvas r, float k)
    {
        var px = r.Picture.Rgba;
        var size = r.Width;
        var half = (UNITS / 2 - MARGIN) * k;
        var radius = CORNER * k;
        var centre = new Vector2(size / 2f, size / 2f);
        var inner = new Vector2(half - radius);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var q = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - centre) - inner;
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
                var cover = Math.Clamp(radius - outside + 0.5f, 0f, 1f);
                var i = ((y * size) + x) * 4;
                px[i + 3] = (byte)((px[i + 3] * cover) + 0.5f);
                if (px[i + 3] == 0)
                {
                    px[i] = px[i + 1] = px[i + 2] = 0;
                }
            }
        }
    }
}
