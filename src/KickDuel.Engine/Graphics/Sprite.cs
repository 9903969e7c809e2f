using System.Numerics;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// A picture or a solid shape in a box of <see cref="Size"/> world units, placed by its object and
/// anchored at <see cref="Pivot"/> (0,0 = bottom left, 0.5,0.5 = centre, 1,1 = top right of the box).
/// </summary>
public sealed class Sprite : WorldDrawable
{
    public Picture? Picture { get; set; }

    public SpriteShape Shape { get; set; } = SpriteShape.Picture;

    /// <summary>The box in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The sprite's colour: the tint of its picture, or the fill of its shape.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Multiplies the colour's alpha. A float, so a fade that steps by a tiny amount a frame still moves
    /// (the colour's own alpha is only 8 bits).
    /// </summary>
    public float Opacity { get; set; } = 1f;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Corner radius of a <see cref="SpriteShape.RoundedRect"/>, world units.</summary>
    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>The box's centre in the object's own space (the pivot sits at the object's position).</summary>
    public Vector2 LocalCenter => new((0.5f - Pivot.X) * Size.X, (0.5f - Pivot.Y) * Size.Y);

    /// <summary>The world-space box around the sprite after its object's position, rotation and scale.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var obj = Object;
            var p = obj.Position;
            var s = obj.LossyScale;
            var m = WorldDrawContext.Compose(new Vector2(p.X, p.Y), obj.Rotation, new Vector2(s.X, s.Y));
            var c = LocalCenter;
            var h = Size / 2;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var corner = Vector2.Transform(c + new Vector2(i is 0 or 3 ? -h.X : h.X, i < 2 ? -h.Y : h.Y), m);
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }

            return new Bounds2D(min, max);
        }
    }

    /// <summary>Shows a picture at a resolution of <paramref name="pixelsPerUnit"/> picture pixels per world unit.</summary>
    public void SetPicture(Picture picture, float pixelsPerUnit = 100f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Picture = picture;
        Shape = SpriteShape.Picture;
        Size = new Vector2(picture.Width / pixelsPerUnit, picture.Height / pixelsPerUnit);
    }

    public override void Draw(WorldDrawContext ctx)
    {
        var size = Size;
        var color = Opacity >= 1f ? Color : Color.Faded(Math.Clamp(Opacity, 0f, 1f));
        if (size.X == 0 || size.Y == 0 || color.A == 0)
        {
            return;
        }

        var center = LocalCenter;
        switch (Shape)
        {
            case SpriteShape.Picture when Picture is not null:
                ctx.DrawPicture(Picture, center, size, color, FlipX, FlipY);
                break;
            case SpriteShape.RoundedRect:
                ctx.FillRoundedRect(center, size, CornerRadius, color);
                break;
            case SpriteShape.Ellipse:
                ctx.FillEllipse(center, MathF.Abs(size.X) / 2, MathF.Abs(size.Y) / 2, color);
                break;
            default:
                ctx.FillRect(center, size, color);
                break;
        }
    }
}
