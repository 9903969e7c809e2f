using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>The small pictures of the shooting level, painted on first use: a bullet icon, a spent casing, a bullet hole.</summary>
public static class ShootingPictures
{
    /// <summary>A standing cartridge: a copper tip on a brass case with a rim, 24 × 64 pixels.</summary>
    public static Picture BulletIcon()
    {
        const int W = 24, H = 64;
        var c = new PictureCanvas(new Picture(W, H));
        c.Clear(Color.Clear);
        c.FillRoundedRect(new Rect(3, 22, 18, 40), 3, ShootingPalette.BRASS_DARK);
        c.FillRoundedRect(new Rect(4, 22, 13, 39), 3, ShootingPalette.BRASS);
        c.FillRect(new Rect(7, 24, 3, 34), Color.White.WithAlpha(0.35f));
        c.FillRoundedRect(new Rect(2, 58, 20, 5), 2, ShootingPalette.BRASS_DARK);
        c.FillEllipse(new Vector2(12, 18), 8.5f, 16, ShootingPalette.COPPER);
        c.FillRect(new Rect(3, 18, 18, 6), ShootingPalette.COPPER);
        c.FillEllipse(new Vector2(9.5f, 12), 2.2f, 6, Color.White.WithAlpha(0.4f));
        c.Picture.MarkChanged();
        return c.Picture;
    }

    /// <summary>An empty brass case, open at the top, 16 × 36 pixels.</summary>
    public static Picture Casing()
    {
        const int W = 16, H = 36;
        var c = new PictureCanvas(new Picture(W, H));
        c.Clear(Color.Clear);
        c.FillRoundedRect(new Rect(1, 2, 14, 33), 2, ShootingPalette.BRASS_DARK);
        c.FillRoundedRect(new Rect(2, 2, 10, 31), 2, ShootingPalette.BRASS);
        c.FillRect(new Rect(4, 4, 2, 26), Color.White.WithAlpha(0.45f));
        c.FillEllipse(new Vector2(8, 3), 6, 2, Color.FromHex("#3A2A10"));
        c.Picture.MarkChanged();
        return c.Picture;
    }

    /// <summary>A hole punched into the wall: a dark core, a scorched ring and a few cracks, 64 × 64 pixels.</summary>
    public static Picture BulletHole()
    {
        const int S = 64;
        var c = new PictureCanvas(new Picture(S, S));
        c.Clear(Color.Clear);
        var mid = new Vector2(S / 2f, S / 2f);
        c.FillCircle(mid, 20, Color.Black.WithAlpha(0.25f));
        var crack = Color.FromHex("#05080C", 0.8f);
        for (var i = 0; i < 7; i++)
        {
            var a = (i * MathF.Tau / 7) + 0.4f;
            var len = 16 + (9 * (i % 3));
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var bend = new Vector2(MathF.Cos(a + 0.35f), MathF.Sin(a + 0.35f));
            c.Line(mid + (dir * 6), mid + (dir * len * 0.6f), 2.2f, crack);
            c.Line(mid + (dir * len * 0.6f), mid + (bend * len), 1.4f, crack);
        }

        c.FillCircle(mid, 10, Color.FromHex("#3A3F46"));
        c.FillCircle(mid, 7.5f, Color.FromHex("#07090C"));
        c.FillCircle(mid + new Vector2(-2, -2), 2, Color.White.WithAlpha(0.12f));
        c.Picture.MarkChanged();
        return c.Picture;
    }
}
