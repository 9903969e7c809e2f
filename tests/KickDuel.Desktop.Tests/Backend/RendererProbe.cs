/*
 * Draws a fixed test scene each frame: a full gradient, shapes, pictures and clips above y 200,
 * and white text on a dark band below it. Install hooks the probe into a device and names the
 * screen to show, after which Draw runs for each frame. Later calls paint over earlier ones, so
 * their order matters. RaylibRendererTests relies on these coordinates, and on the text boxes and
 * the frame count the probe leaves in its properties.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Tests.Backend;

/// <summary>
/// A test-only draw pass that puts every primitive at a known place on a 640 x 360 frame, so that the
/// screenshot can be checked pixel by pixel. It also records what the renderer measured.
/// </summary>
internal sealed class RendererProbe : IDrawPass
{
    public const string Screen = "RendererProbe";
    /// <summary>
    /// Must stay below RendererProbeFixture.Frames (20), or the screenshot would be taken before
    /// the picture changes colour.
    /// </summary>
    public const int ChangeAtFrame = 10;

    public static readonly Color Orange = Color.FromHex("#FF8000");
    public static readonly Color Dark = Color.FromHex("#000000");

    private readonly Picture _picture = new(2, 2);

    public int Frames { get; private set; }

    public Rect TextBox { get; private set; }

    public Rect Times { get; private set; }

    public Rect Question { get; private set; }

    public Rect Regular { get; private set; }

    public Rect Bold { get; private set; }

    public static string? Install(DeviceContext device, RendererProbe probe)
    {
        // The screen itself does nothing; the scene comes from the draw pass added next.
        device.Screens.Register(Screen, () => { });
        device.Drawing.Add(probe);
        return Screen;
    }

    public void Draw(DeviceContext device, IRenderer r)
    {
        Frames++;
        // The count has already gone up, so frames 1 to 9 are green and frame 10 onwards is
        // orange.
        Paint(Frames < ChangeAtFrame ? Color.FromHex("#00FF00") : Orange);

        r.FillRectGradient(new Rect(0, 0, r.Width, r.Height), Color.FromHex("#FF0000"), Color.FromHex("#0000FF"));

        // The same shapes wound both ways must both show.
        r.FillTriangle(new(20, 20), new(20, 80), new(80, 80), Color.White);
        r.FillTriangle(new(100, 20), new(160, 80), new(100, 80), Color.White);
        r.FillPolygon([new(180, 20), new(240, 20), new(240, 80), new(180, 80)], Color.FromHex("#00FF00"));
        r.FillPolygon([new(260, 20), new(260, 80), new(320, 80), new(320, 20)], Color.FromHex("#00FF00"));

        r.FillEllipse(new(380, 50), 40, 20, Color.FromHex("#FFFF00"));
        r.FillCircle(new(480, 50), 25, Color.FromHex("#00FFFF"));
        r.StrokeCircle(new(570, 50), 25, 6, Color.FromHex("#FF00FF"));

        r.FillRoundedRect(new Rect(20, 100, 120, 80), 30, Color.White);
        r.DrawPicture(_picture, new Rect(0, 0, 2, 2), new Rect(160, 100, 80, 80), Vector2.Zero, 0, Color.White);
        // The origin (30, 10) is the middle of the 60 x 20 rectangle, so the picture turns about
        // its own centre at (300, 140).
        r.DrawPicture(_picture, new Rect(0, 0, 2, 2), new Rect(270, 130, 60, 20), new Vector2(30, 10), 90, Color.White);

        r.PushClip(new Rect(360, 100, 100, 80));
        r.PushClip(new Rect(400, 80, 200, 60));
        // Fills the whole frame, so that what turns yellow is exactly the overlap of both clips: x
        // 400 to 460, y 100 to 140.
        r.FillRect(new Rect(0, 0, r.Width, r.Height), Color.FromHex("#FFFF00"));
        r.PopClip();
        r.PopClip();
        r.FillRect(new Rect(470, 100, 20, 20), Color.White);

        // Covers the gradient, so that bright pixels counted below y 200 come from the text alone.
        r.FillRect(new Rect(0, 200, r.Width, 160), Dark);
        TextBox = Text(r, "Wg", new(20, 220), 40, bold: false);
        Times = Text(r, "×", new(200, 220), 48, bold: false);
        Question = Text(r, "?", new(300, 220), 48, bold: false);
        Regular = Text(r, "W", new(400, 220), 48, bold: false);
        Bold = Text(r, "W", new(500, 220), 48, bold: true);
    }

    /// <summary>
    /// Draws and measures with the same text, size and weight, so the returned box is the
    /// renderer's own claim about where the text lies.
    /// </summary>
    private static Rect Text(IRenderer r, string text, Vector2 at, float size, bool bold)
    {
        r.DrawText(text, at, size, Color.White, bold);
        var measured = r.MeasureText(text, size, bold);
        return new Rect(at.X, at.Y, measured.X, measured.Y);
    }

    private void Paint(Color c)
    {
        // One pixel stands for all four, since they are set together. The picture is thus marked
        // as changed when the colour switches and not on every frame, which would hide a renderer
        // that misses a change.
        if (_picture.GetPixel(0, 0) == c)
        {
            return;
        }

        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 2; x++)
            {
                _picture.SetPixel(x, y, c);
            }
        }

        _picture.MarkChanged();
    }
}
