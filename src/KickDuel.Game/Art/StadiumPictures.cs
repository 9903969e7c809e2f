using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The stadium as one picture at the window's pixel size, painted again only when the size (once it
/// has settled) or the dim changes, with the twinkling crowd lights drawn live over it. A frame draws
/// the picture and a few hundred one- or two-pixel rectangles instead of the whole stadium.
/// </summary>
public sealed class StadiumPictures
{
    /// <summary>Seconds a new window size must hold before the picture is painted again at it.</summary>
    public const double RESIZE_SETTLE = 0.15;

    private PictureCanvas? m_canvas;
    private float m_dim;
    private (int W, int H) m_pending;
    private double m_pendingSince;

    /// <summary>Everything that stands still, at the size it was last painted; null before the first frame.</summary>
    public Picture? Still => m_canvas?.Picture;

    public void Draw(IRenderer r, double time, float dim)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        // While a resize settles the old picture is stretched over the window.
        var still = Prepare(r.Width, r.Height, time, dim);
        r.DrawPicture(still, new Rect(0, 0, still.Width, still.Height), new Rect(0, 0, r.Width, r.Height), Vector2.Zero, 0, Color.White);
        StadiumPainter.DrawLights(r, time, dim);
    }

    private Picture Prepare(int width, int height, double time, float dim)
    {
        if (m_canvas is null)
        {
            Paint(new PictureCanvas(new Picture(width, height)), dim);
        }
        else if (m_canvas.Width == width && m_canvas.Height == height)
        {
            m_pending = default;
        }
        else if (m_pending != (width, height))
        {
            m_pending = (width, height);
            m_pendingSince = time;
        }
        else if (time - m_pendingSince >= RESIZE_SETTLE)
        {
            m_pending = default;
            Paint(new PictureCanvas(new Picture(width, height)), dim);
        }

        if (dim != m_dim)
        {
            Paint(m_canvas!, dim);
        }

        return m_canvas!.Picture;
    }

    private void Paint(PictureCanvas canvas, float dim)
    {
        m_canvas = canvas;
        m_dim = dim;
        StadiumPainter.PaintStill(canvas, dim);
        canvas.Picture.MarkChanged();
    }
}
