using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;

/// <summary>
/// A filled shape (rect, rounded rect, circle/ellipse) in a colour, or a picture tinted by it,
/// with an optional border and soft shadow. <see cref="ApplyPanelStyle"/> gives the house panel.
/// </summary>
public sealed class Image : Widget
{
    public Image()
    {
        RaycastTarget = true;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn stretched over the rect, tinted by <see cref="Color"/>; the shape is not filled then.</summary>
    public Picture? Picture { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rect;

    public float CornerRadius { get; set; }

    public float BorderWidth { get; set; }

    public Color BorderColor { get; set; } = UiStyle.PanelBorder;

    public bool Shadow { get; set; }

    /// <summary>Stroke width of a ring, layout units.</summary>
    public float RingThickness { get; set; } = 6;

    /// <summary>How much of a ring is drawn, clockwise from the top: 360 is a full ring, 270 a spinner.</summary>
    public float ArcDegrees { get; set; } = 360;

    public Color ShadowColor { get; set; } = UiStyle.Shadow;

    /// <summary>A vertical gradient to this colour at the bottom, when set.</summary>
    public Color? GradientBottom { get; set; }

    /// <summary>The panel of the house look: #101826 at 88 %, radius 16, a 1 px white border at 12 %, a soft shadow.</summary>
    public Image ApplyPanelStyle()
    {
        Color = UiStyle.Panel;
        Shape = ImageShape.RoundedRect;
        CornerRadius = UiStyle.PanelRadius;
        BorderWidth = 1;
        BorderColor = UiStyle.PanelBorder;
        Shadow = true;
        return this;
    }

    protected internal override bool HitTest(Vector2 local, Vector2 size)
    {
        if (Shape is not (ImageShape.Circle or ImageShape.Ring))
        {
            return base.HitTest(local, size);
        }

        var r = size / 2;
        if (r.X <= 0 || r.Y <= 0)
        {
            return false;
        }

        var d = (local - r) / r;
        return d.LengthSquared() <= 1;
    }

    protected override void Draw(WidgetPainter painter)
    {
        var r = painter.Bounds;
        var radius = Shape == ImageShape.RoundedRect ? CornerRadius : 0;
        if (Shadow && Shape != ImageShape.Ring)
        {
            if (Shape == ImageShape.Circle)
            {
                painter.FillEllipse(r.Center + new Vector2(0, 4), r.Width / 2 + 3, r.Height / 2 + 3, ShadowColor.Faded(0.6f));
            }
            else
            {
                painter.SoftShadow(r, radius, 6, 10, ShadowColor);
            }
        }

        if (Shape == ImageShape.Ring)
        {
            var ringRadius = (MathF.Min(r.Width, r.Height) - RingThickness) / 2;
            if (ArcDegrees >= 360)
            {
                painter.StrokeCircle(r.Center, ringRadius, RingThickness, Color);
            }
            else
            {
                painter.StrokeArc(r.Center, ringRadius, -90, ArcDegrees, RingThickness, Color);
            }

            return;
        }

        if (Picture is not null)
        {
            painter.DrawPicture(Picture, r, Color);
        }
        else if (Shape == ImageShape.Circle)
        {
            painter.FillEllipse(r.Center, r.Width / 2, r.Height / 2, Color);
        }
        else if (GradientBottom is { } bottom && radius <= 0)
        {
            painter.FillRectGradient(r, Color, bottom);
        }
        else
        {
            painter.FillRoundedRect(r, radius, Color);
        }

        if (BorderWidth > 0)
        {
            if (Shape == ImageShape.Circle)
            {
                painter.StrokeCircle(r.Center, MathF.Min(r.Width, r.Height) / 2, BorderWidth, BorderColor);
            }
            else
            {
                painter.StrokeRoundedRect(r, radius, BorderWidth, BorderColor);
            }
        }
    }
}
