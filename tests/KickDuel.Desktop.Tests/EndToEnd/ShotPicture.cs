using KickDuel.Desktop.Tests.Backend;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>
/// What a person checks on a picture of a shot in the kick view: the goal's two white posts, the
/// keeper's red inside the goal, the kicker's blue in front of it, and the white ball away from the posts.
/// </summary>
internal sealed class ShotPicture(Screenshot image)
{
    private const int Near = 14;

    /// <summary>The posts' columns (left, right) and the rows the posts span, or null when no two posts stand.</summary>
    public (int Left, int Right, int Top, int Bottom)? Goal()
    {
        var tall = image.Height / 6;
        var columns = new List<(int X, int Top, int Bottom)>();
        for (var x = 0; x < image.Width; x++)
        {
            var (top, length) = LongestRun(x, PenaltyPalette.POST);
            if (length >= tall)
            {
                columns.Add((x, top, top + length));
            }
        }

        if (columns.Count < 2 || columns[^1].X - columns[0].X < image.Width / 4)
        {
            return null;
        }

        return (columns[0].X, columns[^1].X, Math.Min(columns[0].Top, columns[^1].Top), Math.Max(columns[0].Bottom, columns[^1].Bottom));
    }

    /// <summary>Pixels of the colour (give or take shading) inside the box.</summary>
    public int Count(Color colour, int left, int top, int right, int bottom)
    {
        var n = 0;
        for (var y = Math.Max(0, top); y < Math.Min(image.Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(image.Width, right); x++)
            {
                n += Close(image[x, y], colour) ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// The centre of a solid square of ball white that is not part of a post or the crossbar and stands
    /// alone (no ball white on a ring a ball's size around it, as there would be around a letter), if any.
    /// </summary>
    public (int X, int Y)? Ball((int Left, int Right, int Top, int Bottom) goal)
    {
        var side = Math.Max(4, image.Height / 80);
        for (var y = image.Height / 6; y + side < image.Height; y++)
        {
            if (Math.Abs(y - goal.Top) < 3 * side)
            {
                continue;
            }

            for (var x = 0; x + side < image.Width; x++)
            {
                var onPost = Math.Abs(x - goal.Left) < 3 * side || Math.Abs(x - goal.Right) < 3 * side;
                if (!(onPost && y < goal.Bottom + side) && Solid(x, y, side, PenaltyPalette.BALL) && Alone(x + (side / 2), y + (side / 2), PenaltyPalette.BALL))
                {
                    return (x + (side / 2), y + (side / 2));
                }
            }
        }

        return null;
    }

    private bool Alone(int cx, int cy, Color colour)
    {
        var r = image.Height / 20;
        for (var i = -r; i <= r; i++)
        {
            foreach (var (x, y) in new[] { (cx + i, cy - r), (cx + i, cy + r), (cx - r, cy + i), (cx + r, cy + i) })
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && Close(image[x, y], colour))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Solid(int left, int top, int side, Color colour)
    {
        for (var y = top; y < top + side; y++)
        {
            for (var x = left; x < left + side; x++)
            {
                if (!Close(image[x, y], colour))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private (int Top, int Length) LongestRun(int x, Color colour)
    {
        var best = (Top: 0, Length: 0);
        var start = -1;
        for (var y = 0; y <= image.Height; y++)
        {
            var hit = y < image.Height && Close(image[x, y], colour);
            if (hit && start < 0)
            {
                start = y;
            }
            else if (!hit && start >= 0)
            {
                if (y - start > best.Length)
                {
                    best = (start, y - start);
                }

                start = -1;
            }
        }

        return best;
    }

    private static bool Close(Color a, Color b) =>
        Math.Abs(a.R - b.R) <= Near && Math.Abs(a.G - b.G) <= Near && Math.Abs(a.B - b.B) <= Near;
}
