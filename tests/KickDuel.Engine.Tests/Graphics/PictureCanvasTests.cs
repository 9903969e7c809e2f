/*
 * Checks the software canvas that fills shapes into a picture with antialiased edges and alpha
 * blending. Most tests draw on a fresh picture and read pixels back, and the area tests sum the
 * alpha of the whole picture. Coordinates are in pixels with y pointing down, and pixel (x, y)
 * spans x to x + 1, so its centre lies at +0.5.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Tests.Graphics;

public sealed class PictureCanvasTests
{
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(20f, 6.5f)]
    public void Filled_ellipse_covers_its_area_with_soft_edges(float rx, float ry)
    {
        var canvas = new PictureCanvas(new Picture(64, 64));
        var centre = new Vector2(31.3f, 32.6f);
        canvas.FillEllipse(centre, rx, ry, Color.White);

        // One percent of slack for edge rounding: the circle of radius 10 must cover 314.2 pixels,
        // give or take 3.1.
        Assert.Equal(MathF.PI * rx * ry, CoveredArea(canvas.Picture), MathF.PI * rx * ry * 0.01f);
        Assert.Equal(255, canvas.Picture.GetPixel(31, 32).A);
        Assert.Equal(0, canvas.Picture.GetPixel((int)(centre.X + rx + 1.5f), 32).A);

        // The edge is a ramp, not a step: pixels on the outline are partly covered.
        var partial = 0;
        for (var x = 0; x < 64; x++)
        {
            partial += canvas.Picture.GetPixel(x, 32).A is > 0 and < 255 ? 1 : 0;
        }

        // Row 32 crosses the outline once on the left and once on the right. More partial pixels
        // would mean a blurred edge, fewer a hard one.
        Assert.Equal(2, partial);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Polygon_covers_its_area_and_half_covers_pixels_its_edge_splits_in_either_winding(bool reversed)
    {
        var canvas = new PictureCanvas(new Picture(64, 64));
        // Half of a 40 x 40 square, so 800 pixels. Reversing the points flips the sign of the
        // area, which must not affect the fill.
        Vector2[] triangle = [new(4, 4), new(44, 4), new(4, 44)];
        if (reversed)
        {
            Array.Reverse(triangle);
        }

        canvas.FillPolygon(triangle, Color.White);

        Assert.Equal(800f, CoveredArea(canvas.Picture), 8f);

        // The hypotenuse x + y = 48 runs through the centres of the pixels with x + y = 47.
        Assert.InRange(canvas.Picture.GetPixel(20, 27).A, 120, 135);
        // This pixel's centre (20.5, 25.5) sums to 46, about 1.4 px inside the hypotenuse; the one
        // below sums to 50 and lies as far outside.
        Assert.Equal(255, canvas.Picture.GetPixel(20, 25).A);
        Assert.Equal(0, canvas.Picture.GetPixel(20, 29).A);
    }

    [Fact]
    public void Rect_and_line_edges_inside_a_pixel_cover_it_by_their_share()
    {
        var canvas = new PictureCanvas(new Picture(16, 16));
        canvas.FillRect(new Rect(1.5f, 0, 2, 1), Color.White);
        // The rect spans x 1.5 to 3.5: half of pixel 1, all of pixel 2, half of pixel 3. Half of
        // 255 rounds up to 128.
        Assert.Equal([0, 128, 255, 128, 0], Enumerable.Range(0, 5).Select(x => (int)canvas.Picture.GetPixel(x, 0).A));

        // A 2 px horizontal stroke centred on y = 8: rows 7 and 8 full, its ends flush with the points.
        canvas.Line(new Vector2(2, 8), new Vector2(12, 8), 2, Color.White);
        // The stroke is 10 px long and 2 px wide. The 2 taken off is the area of the rect drawn
        // above, which is still in the picture.
        Assert.Equal(20f, CoveredArea(canvas.Picture) - 2, 0.5f);
        Assert.Equal(255, canvas.Picture.GetPixel(6, 7).A);
        Assert.Equal(0, canvas.Picture.GetPixel(6, 9).A);
    }

    [Fact]
    public void Blending_is_over_with_straight_alpha()
    {
        var canvas = new PictureCanvas(new Picture(2, 1));
        canvas.Clear(Color.Clear);
        // Only the left pixel gets an opaque base; the right one stays transparent, so the next
        // fill meets both cases at once.
        canvas.FillRect(new Rect(0, 0, 1, 1), Color.FromHex("#0000FF"));
        canvas.FillRect(new Rect(0, 0, 2, 1), Color.FromHex("#FF0000", 0.5f));

        // Over opaque blue: half and half, still opaque.
        Assert.Equal(new Color(128, 0, 127, 255), canvas.Picture.GetPixel(0, 0));

        // Over nothing: the colour itself at half alpha (not darkened), and a second coat makes it three quarters.
        Assert.Equal(new Color(255, 0, 0, 128), canvas.Picture.GetPixel(1, 0));
        canvas.FillRect(new Rect(1, 0, 1, 1), Color.FromHex("#FF0000", 0.5f));
        // The second coat covers half of what was still open: 0.5 + 0.5 * 0.5 = 0.75, or 192 of
        // 255. The colour stays pure red because alpha is stored apart from it.
        Assert.Equal(new Color(255, 0, 0, 192), canvas.Picture.GetPixel(1, 0));
    }

    [Fact]
    public void Gradient_runs_from_the_top_colour_to_the_bottom_colour()
    {
        var canvas = new PictureCanvas(new Picture(1, 100));
        canvas.FillRectGradient(new Rect(0, 0, 1, 100), Color.Black, Color.White);

        Assert.InRange(canvas.Picture.GetPixel(0, 0).R, 0, 2);
        // Sampled at its centre, row 50 lies 50.5 % of the way down, which gives about 128.8.
        Assert.InRange(canvas.Picture.GetPixel(0, 50).R, 127, 130);
        Assert.InRange(canvas.Picture.GetPixel(0, 99).R, 253, 255);
    }

    /// <summary>
    /// Adds up alpha as fractions of a pixel. This equals the covered area only for opaque shapes
    /// that do not overlap on a picture that began transparent.
    /// </summary>
    private static float CoveredArea(Picture p)
    {
        var sum = 0f;
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                sum += p.GetPixel(x, y).A / 255f;
            }
        }

        return sum;
    }
}
