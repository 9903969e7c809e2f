using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// Something that stands still, painted once on the CPU into a picture and drawn as one textured box of
/// <see cref="Size"/> world units centred on its object. The picture is painted at the window's pixels
/// per unit on first draw and again only when that density has changed and held for
/// <see cref="RESIZE_SETTLE"/> seconds (the old picture is stretched meanwhile).
/// </summary>
public sealed class PaintedView : WorldDrawable
{
    public const double RESIZE_SETTLE = 0.15;

    /// <summary>The largest side of a picture in pixels; denser windows stretch it.</summary>
    public const int MAX_SIDE = 3072;

    private Picture? m_picture;
    private float m_paintedPpu;
    private float m_pendingPpu;
    private double m_pendingSince;

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Paints the box; the mapper turns world units of the box into the picture's pixels.</summary>
    public Action<PictureCanvas, PaintMapper>? Paint { get; set; }

    public Picture? Picture => m_picture;

    /// <summary>Opaque and as large as any window's view: nothing under it needs drawing (the stadium backdrop is skipped).</summary>
    public bool CoversWindow { get; set; }

    /// <summary>How many times the picture was painted (a resize that settles paints once more).</summary>
    public int PaintCount { get; private set; }

    public override void Draw(WorldDrawContext ctx)
    {
        var ppu = MathF.Round(ctx.PixelsPerUnit, 1);
        if (m_picture is null)
        {
            Repaint(ppu);
        }
        else if (ppu == m_paintedPpu)
        {
            m_pendingPpu = 0;
        }
        else if (ppu != m_pendingPpu)
        {
            m_pendingPpu = ppu;
            m_pendingSince = Time.Time;
        }
        else if (Time.Time - m_pendingSince >= RESIZE_SETTLE)
        {
            m_pendingPpu = 0;
            Repaint(ppu);
        }

        if (m_picture is not null)
        {
            ctx.DrawPicture(m_picture, Vector2.Zero, Size, Color.White);
        }
    }

    private void Repaint(float ppu)
    {
        if (Paint is null || !(ppu > 0))
        {
            return;
        }

        var scale = MathF.Min(1f, MAX_SIDE / MathF.Max(Size.X * ppu, Size.Y * ppu));
        var w = Math.Max(1, (int)MathF.Ceiling(Size.X * ppu * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(Size.Y * ppu * scale));
        var picture = new Picture(w, h);
        Paint(new PictureCanvas(picture), new PaintMapper(Size, w, h));
        picture.MarkChanged();
        m_picture = picture;
        m_paintedPpu = ppu;
        PaintCount++;
    }
}
