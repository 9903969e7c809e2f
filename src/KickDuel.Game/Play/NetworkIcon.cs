using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Play;

/// <summary>A weak-signal sign: three rising bars, only the lowest lit, on a dark pill.</summary>
public sealed class NetworkIcon : Widget
{
    public static readonly Color LIT = Color.FromHex("#F2994A");
    public static readonly Color DIM = Color.FromHex("#5B6B82");

    protected override void Draw(WidgetPainter painter)
    {
        var r = painter.Bounds;
        painter.FillRoundedRect(r, r.Height / 2, Color.FromHex("#101826", 0.85f));
        painter.StrokeRoundedRect(r, r.Height / 2, 1, LIT.WithAlpha(0.6f));
        var barWidth = r.Width * 0.14f;
        var gap = barWidth * 0.6f;
        var x = r.X + ((r.Width - (3 * barWidth) - (2 * gap)) / 2);
        var bottom = r.Y + (r.Height * 0.78f);
        for (var i = 0; i < 3; i++)
        {
            var h = r.Height * (0.22f + (0.18f * i));
            painter.FillRect(new Rect(x, bottom - h, barWidth, h), i == 0 ? LIT : DIM);
            x += barWidth + gap;
        }

        // A slash over the bars says "slow", not just "some signal".
        painter.Line(new Vector2(r.X + (r.Width * 0.22f), bottom), new Vector2(r.X + (r.Width * 0.78f), r.Y + (r.Height * 0.2f)), 2, LIT);
    }
}
