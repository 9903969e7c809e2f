using System.Numerics;

namespace KickDuel.Engine.Graphics;

public sealed partial class WorldDrawContext
{
    /// <summary>
    /// A picture filling a box of <paramref name="size"/> world units centred on <paramref name="center"/>,
    /// turned and mirrored with the current space.
    /// </summary>
    public void DrawPicture(Picture picture, Vector2 center, Vector2 size, Color tint, bool flipX = false, bool flipY = false) =>
        DrawPicture(picture, new Rect(0, 0, picture.Width, picture.Height), center, size, tint, flipX, flipY);

    public void DrawPicture(Picture picture, Rect source, Vector2 center, Vector2 size, Color tint, bool flipX = false, bool flipY = false)
    {
        var axes = AxisScale;
        var w = MathF.Abs(size.X) * axes.X;
        var h = MathF.Abs(size.Y) * axes.Y;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        // A mirroring space (one negative scale) shows as a vertical flip about the picture's own x axis.
        if (_toScreen.GetDeterminant() > 0)
        {
            flipY = !flipY;
        }

        if (size.X < 0)
        {
            flipX = !flipX;
        }

        if (size.Y < 0)
        {
            flipY = !flipY;
        }

        var rotation = MathF.Atan2(_toScreen.M12, _toScreen.M11) * (180f / MathF.PI);
        var src = new Rect(source.X, source.Y, flipX ? -source.Width : source.Width, flipY ? -source.Height : source.Height);
        var c = ToScreenPoint(center);
        var origin = new Vector2(w / 2, h / 2);
        Renderer.DrawPicture(picture, src, new Rect(c.X - origin.X, c.Y - origin.Y, w, h), origin, rotation, Tinted(tint));
    }

    /// <summary>Upright text centred on a point; its size (the line height) is in world units.</summary>
    public void DrawText(string text, Vector2 center, float size, Color color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return;
        }

        var px = size * UniformScale;
        var measured = Renderer.MeasureText(text, px, bold);
        var c = ToScreenPoint(center);
        Renderer.DrawText(text, c - (measured / 2), px, Tinted(color), bold);
    }
}
