/*
 * Checks the raylib renderer by looking at pixels of one real screenshot. The fixture runs the
 * game once with RendererProbe as its draw pass, and the tests read the resulting picture through
 * Image and the measured text boxes through the probe. The coordinates here are tied to those in
 * RendererProbe.Draw, so a shape moved there must be moved here too. Near and Far compare single
 * pixels, while Lit and Glyph compare whole boxes of text.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Desktop.Tests.Backend;

[Collection(RaylibCollection.Name)]
public sealed class RaylibRendererTests(RendererProbeFixture fixture) : IClassFixture<RendererProbeFixture>
{
    private static readonly Color White = Color.White;
    private static readonly Color Green = Color.FromHex("#00FF00");
    private static readonly Color Yellow = Color.FromHex("#FFFF00");
    private static readonly Color Cyan = Color.FromHex("#00FFFF");
    private static readonly Color Magenta = Color.FromHex("#FF00FF");

    private Screenshot Image
    {
        get
        {
            var result = fixture.Get;
            // The exit code comes first, so that a failed run reports its own error text and not
            // just a missing picture.
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
            return result.Image ?? throw new InvalidOperationException("no PNG was written");
        }
    }

    [DisplayFact]
    public void The_screenshot_has_the_asked_size_and_frame_count_and_is_not_blank()
    {
        Assert.Equal((640, 360), (Image.Width, Image.Height));
        Assert.Equal(RendererProbeFixture.Frames, fixture.Get.Probe.Frames);
        // A blank frame would give one colour; the probe's gradient alone gives far more than 20.
        Assert.True(Image.DistinctColours() > 20);
    }

    [DisplayFact]
    public void Shapes_land_where_they_were_drawn_whatever_their_winding()
    {
        var img = Image;
        Near(Color.FromHex("#FF0000"), img[5, 1]);
        // Column 5 is left of the shapes and row 195 lies between them and the dark band at 200,
        // so the bare gradient shows: 195/360 is about 54% of the way from red to blue.
        Near(Color.Lerp(Color.FromHex("#FF0000"), Color.FromHex("#0000FF"), 195f / 360), img[5, 195]);
        Near(White, img[40, 60]);
        Near(White, img[120, 60]);
        Near(Green, img[210, 50]);
        Near(Green, img[290, 50]);
        Near(Yellow, img[380, 50]);
        Near(Yellow, img[415, 50]);
        // The ellipse reaches 40 sideways but 20 down, so 35 to the right is inside and 25 below
        // is outside; swapped radii would fail.
        Far(Yellow, img[380, 75]);
        Near(Cyan, img[480, 50]);
        Near(Magenta, img[570, 25]);
        Far(Magenta, img[570, 50]);
    }

    [DisplayFact]
    public void Rounded_rects_leave_their_corners_and_fill_their_edges()
    {
        // The corner circle's centre is (50, 130) with radius 30; this pixel is about 41 away from
        // it, so it must stay unpainted.
        Far(White, Image[21, 101]);
        Near(White, Image[80, 140]);
        Near(White, Image[80, 101]);
    }

    [DisplayFact]
    public void Pictures_upload_again_when_changed_and_rotate_about_their_origin()
    {
        Near(RendererProbe.Orange, Image[200, 140]);
        // The pivot is the rectangle's corner plus the origin, (300, 140). Turned by 90 degrees,
        // the 60 x 20 picture covers x 290 to 310 and y 110 to 170, so (275, 140) would be orange
        // only without the turn.
        Near(RendererProbe.Orange, Image[300, 113]);
        Far(RendererProbe.Orange, Image[275, 140]);
    }

    [DisplayFact]
    public void Nested_clips_intersect_and_popping_them_all_clips_nothing()
    {
        Near(Yellow, Image[430, 120]);
        Far(Yellow, Image[380, 120]);
        Far(Yellow, Image[430, 150]);
        // This square lies right of the first clip, which ends at x 460, so it shows only if that
        // clip was really popped.
        Near(White, Image[480, 110]);
    }

    [DisplayFact]
    public void Text_stays_inside_its_measured_box()
    {
        var box = fixture.Get.Probe.TextBox;
        Assert.InRange(box.Height, 39.9f, 40.1f);
        Assert.InRange(box.Width, 40, 110);
        Assert.True(Lit(box) > 100, "the text drew almost nothing");
        // Growing the box by 12 finds no more bright pixels than growing it by 1, so no glyph
        // sticks out further than that.
        Assert.Equal(Lit(box.Inflate(12)), Lit(box.Inflate(1)));
    }

    [DisplayFact]
    public void Symbols_have_their_own_glyphs_and_bold_is_heavier()
    {
        var probe = fixture.Get.Probe;
        // raylib draws a question mark for a character the font lacks, which would make the two
        // glyphs alike.
        Assert.NotEqual(Glyph(probe.Question), Glyph(probe.Times));
        Assert.True(Lit(probe.Bold) > Lit(probe.Regular) * 1.15, $"bold {Lit(probe.Bold)} vs regular {Lit(probe.Regular)}");
    }

    private int Lit(Rect r) => Glyph(r).Count(c => c == '#');

    /// <summary>The box's bright pixels as a string, for comparing two glyphs.</summary>
    private string Glyph(Rect r)
    {
        var chars = new List<char>();
        for (var y = (int)r.Y; y < (int)r.Bottom; y++)
        {
            for (var x = (int)r.X; x < (int)r.Right; x++)
            {
                var c = Image[Math.Clamp(x, 0, Image.Width - 1), Math.Clamp(y, 0, Image.Height - 1)];
                // The sum runs to 765, so a grey edge pixel counts as lit from about 127 per
                // channel.
                chars.Add(c.R + c.G + c.B > 380 ? '#' : '.');
            }
        }

        return new string([.. chars]);
    }

    /// <summary>
    /// Sums the three channel differences, from 0 to 765, and ignores alpha. A distance from 31 to
    /// 90 satisfies neither Near, with its usual tolerance, nor Far.
    /// </summary>
    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static void Near(Color expected, Color actual, int tolerance = 30) =>
        Assert.True(Distance(expected, actual) <= tolerance, $"expected about {expected}, found {actual}");

    private static void Far(Color unexpected, Color actual) =>
        Assert.True(Distance(unexpected, actual) > 90, $"expected anything but {unexpected}, found {actual}");
}
