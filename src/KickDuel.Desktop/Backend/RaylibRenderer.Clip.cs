/*
 * Keeps a stack of clip rectangles and mirrors the top one into raylib's scissor. Each entry is
 * already cut to its parent, so only the top matters. Popping applies the parent again, or ends
 * scissoring once the stack is empty.
 */
using KickDuel.Engine.Graphics;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop.Backend;

internal sealed partial class RaylibRenderer
{
    private readonly Stack<Rect> _clips = new();

    /// <summary>Nested clips intersect: a child never draws outside its parent's clip.</summary>
    public void PushClip(Rect r)
    {
        if (_clips.TryPeek(out var parent))
        {
            r = Intersect(parent, r);
        }

        _clips.Push(r);
        Apply(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clips.Pop();
        if (_clips.TryPeek(out var parent))
        {
            Apply(parent);
        }
        else
        {
            EndScissorMode();
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var right = Math.Min(a.Right, b.Right);
        var bottom = Math.Min(a.Bottom, b.Bottom);
        // Rectangles that don't overlap would give a negative size: a right of 10 with x at 20
        // becomes width 0.
        return new Rect(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static void Apply(Rect r)
    {
        // Edges round outwards to keep partly covered pixels: X 10.4 and Right 20.2 give x 10 and
        // width 11.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        BeginScissorMode(x, y, w, h);
    }
}
