/*
 * Checks how world objects reach the renderer: which are drawn, in what order, through which pass,
 * and with what screen geometry. A test installs the world pass on a host's device, adds a camera
 * and drawables inside Run, then runs a frame. Ordering is read from a shared list that markers
 * write to as they are drawn, geometry from the calls kept by a recording renderer. The passes run
 * in list order, with the world pass placed before the others and the above-UI pass after those
 * already added.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Testing;

namespace KickDuel.Engine.Tests.Graphics;

public sealed class WorldDrawPassTests
{
    [Fact]
    public void Drawables_draw_by_layer_then_order_then_tree_order_and_only_when_active()
    {
        var host = new HeadlessHost();
        var drawn = new List<string>();
        host.Run(() =>
        {
            WorldSetup.Install(host.Device);
            new SceneObject("camera").AddBehaviour<Camera2D>();
            var root = new SceneObject("root");
            // This marker sits on the root, first in the tree, yet must be drawn last: the layer
            // outranks tree order.
            Marker.Add(root, "overlay", drawn, SortingLayers.Overlay, 0);
            Marker.Add(new SceneObject("a", root), "a", drawn, 0, 5);
            Marker.Add(new SceneObject("b", root), "b", drawn, 0, 5);
            // Its order of 99 is the highest here, but it is still drawn first, because order is
            // compared only within one layer.
            Marker.Add(new SceneObject("back", root), "back", drawn, SortingLayers.Background, 99);
            Marker.Add(new SceneObject("low", root), "low", drawn, 0, -1);
            var child = new SceneObject("c", root);
            Marker.Add(child, "c", drawn, 0, 5);
            // A disabled drawable on an active object is skipped, while its sibling "c" on the
            // same object is drawn.
            Marker.Add(child, "c2", drawn, 0, 5).Enabled = false;
            var hidden = new SceneObject("hidden", root);
            Marker.Add(new SceneObject("under-hidden", hidden), "under-hidden", drawn, 0, 0);
            // The marker's own object stays active; an inactive ancestor is enough to hide it.
            hidden.SetActive(false);
        });

        host.RunFrames(1);
        Assert.Equal(["back", "low", "a", "b", "c", "overlay"], drawn);

        // Moving an object in the tree changes the tie-break, nothing else.
        drawn.Clear();
        // As a child of c, "a" now comes after both b and c in the tree. The three share layer and
        // order, so only their sequence changes.
        host.Run(() => host.Device.World.FindObject("a")!.SetParent(host.Device.World.FindObject("c")));
        host.RunFrames(1);
        Assert.Equal(["back", "low", "b", "c", "a", "overlay"], drawn);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_camera_and_the_pass_goes_under_other_passes_once()
    {
        var host = new HeadlessHost();
        var drawn = new List<string>();
        var other = new CountingPass();
        // Added before the world pass, so the list check below shows that Install puts its pass in
        // front instead of appending it.
        host.Device.Drawing.Add(other);
        var pass = WorldSetup.Install(host.Device);
        // A second Install returns the existing pass; a duplicate would draw every object twice.
        Assert.Same(pass, WorldSetup.Install(host.Device));
        Assert.Equal([pass, other], host.Device.Drawing.Passes);

        host.Run(() => Marker.Add(new SceneObject("m"), "m", drawn, 0, 0));
        host.RunFrames(1);
        Assert.Empty(drawn);
        // The missing camera stops the world pass only; other passes still get their frame.
        Assert.Equal(1, other.Count);

        host.Run(() => new SceneObject("camera").AddBehaviour<Camera2D>());
        host.RunFrames(1);
        Assert.Equal(["m"], drawn);
    }

    [Fact]
    public void The_above_ui_layer_draws_after_the_passes_before_it_and_only_there()
    {
        var host = new HeadlessHost();
        var drawn = new List<string>();
        var main = WorldSetup.Install(host.Device);
        // Stands where the UI would draw and records its turn in the same list as the markers.
        host.Device.Drawing.Add(new CountingPass(() => drawn.Add("ui")));
        // Must come after the UI pass has been added, because its place in the list decides what
        // it covers.
        var above = WorldSetup.InstallAboveUi(host.Device);
        Assert.Same(above, WorldSetup.InstallAboveUi(host.Device));
        Assert.Equal(3, host.Device.Drawing.Passes.Count);
        Assert.Same(main, host.Device.Drawing.Passes[0]);
        host.Run(() =>
        {
            new SceneObject("camera").AddBehaviour<Camera2D>();
            Marker.Add(new SceneObject("goal"), "goal", drawn, SortingLayers.AboveUi, 0);
            Marker.Add(new SceneObject("overlay"), "overlay", drawn, SortingLayers.Overlay, 9);
            Marker.Add(new SceneObject("pitch"), "pitch", drawn, SortingLayers.Background, 0);
        });

        host.RunFrames(1);
        // "goal" appears once, after the UI, so the main pass leaves the AboveUi layer to the
        // second pass. "overlay" stays beneath the UI despite its higher order.
        Assert.Equal(["pitch", "overlay", "ui", "goal"], drawn);
    }

    [Fact]
    public void A_steady_frame_of_world_drawing_allocates_nothing()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            WorldSetup.Install(host.Device);
            new SceneObject("camera").AddBehaviour<Camera2D>();
            for (var i = 0; i < 50; i++)
            {
                var sprite = new SceneObject("s" + i) { LocalRotation = i * 7 }.AddBehaviour<Sprite>();
                // Cycles through four shape values, so that each one's drawing path is measured.
                sprite.Shape = (SpriteShape)(i % 4);
                // Falling orders reverse the tree order, which gives the sort real work.
                sprite.SortingOrder = -i;
            }

            var figure = new SceneObject("figure").AddBehaviour<Figure>().Setup(FigureSamples.Kicker());
            figure.State!.SetAnimation(0, "idle", loop: true);
            var dust = new SceneObject("dust").AddBehaviour<ParticleEmitter>();
            dust.Rate = 40;
            dust.Shape = ParticleShape.Confetti;
            dust.Spin = new FloatRange(90, 360);
            dust.Play();
        });
        // Warm-up: buffers grow and code is compiled in the first frames, and those allocations
        // must fall before the baseline is read.
        host.RunFrames(120);
        // This counter covers the calling thread only, so the frames have to run on this thread
        // for the comparison to mean anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Shapes_follow_the_objects_position_rotation_and_scale_through_the_camera()
    {
        var host = new HeadlessHost();
        var renderer = new RecordingRenderer(1280, 720);
        host.Device.Renderer = renderer;
        host.Run(() =>
        {
            WorldSetup.Install(host.Device);
            new SceneObject("camera").AddBehaviour<Camera2D>(); // 72 px per unit
            // A size of 1 scaled by 2 is 2 units across, so the recorded radius is 1 unit, or 72
            // px.
            var round = new SceneObject("round") { LocalPosition = new Vector3(1, 1, 0), LocalScale = new Vector3(2, 2, 1) }.AddBehaviour<Sprite>();
            round.Shape = SpriteShape.Ellipse;
            round.Size = new Vector2(1, 1);
            var turned = new SceneObject("turned") { LocalPosition = new Vector3(-2, 0, 0), LocalRotation = 90 }.AddBehaviour<Sprite>();
            turned.Shape = SpriteShape.Rect;
            turned.Size = new Vector2(2, 1);
            turned.SortingOrder = 1;
            turned.Color = Color.FromHex("#2F80ED");
            turned.Opacity = 0.5f;
            // Opacity and the tint's alpha multiply: 0.5 * 0.5 = 0.25, which the colour check
            // below expects within one step of rounding.
            turned.Tint = Color.White.WithAlpha(0.5f);
            var picture = new SceneObject("picture") { LocalRotation = 30, LocalScale = new Vector3(-1, 1, 1) }.AddBehaviour<Sprite>();
            // 50 x 25 pixels at 25 per unit make 2 x 1 units, hence 144 x 72 px on screen.
            picture.SetPicture(new Picture(50, 25), pixelsPerUnit: 25);
            picture.SortingOrder = 2;
        });
        host.RunFrames(1);

        var calls = renderer.Calls;
        // Sorting orders 0, 1 and 2 fix this sequence, so the calls can be picked by index below.
        Assert.Equal(["ellipse", "polygon", "picture"], calls.Select(c => c.Kind));
        // World y points up and screen y down, so one unit up from the window's centre is 360 -
        // 72.
        CameraTests.AssertNear(new Vector2(640 + 72, 360 - 72), calls[0].Points[0]);
        Assert.Equal(72, calls[0].A, 3);

        // A 2 × 1 box turned a quarter: 1 unit wide and 2 units tall on screen.
        var box = calls[1].Points;
        Assert.Equal(72, box.Max(p => p.X) - box.Min(p => p.X), 2);
        Assert.Equal(144, box.Max(p => p.Y) - box.Min(p => p.Y), 2);
        CameraTests.AssertNear(new Vector2(640 - 144, 360), new Vector2(box.Average(p => p.X), box.Average(p => p.Y)));
        Assert.Equal(Color.FromHex("#2F80ED", 0.25f).A, calls[1].Color.A, tolerance: 1);

        // 2 × 1 units; mirrored in x and turned 30° CCW: shown as a vertical flip turned by 180 - 30 (clockwise on screen).
        var pic = calls[2];
        Assert.Equal(144, pic.A, 2);
        Assert.Equal(72, pic.B, 2);
        Assert.Equal(150, pic.Rotation, 2);
        Assert.True(pic.Source.Width > 0 && pic.Source.Height < 0, $"source {pic.Source}");
    }

    [Fact]
    public void Sprite_bounds_are_the_world_box_after_pivot_rotation_and_scale()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var sprite = new SceneObject("bg") { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(3, 3, 1) }.AddBehaviour<Sprite>();
            sprite.SetPicture(new Picture(200, 100), pixelsPerUnit: 100);
            Assert.Equal(new Vector2(2, 1), sprite.Size);
            // The 2 x 1 sprite scaled by 3 is 6 x 3, centred on (1, 2): x from 1 - 3 to 1 + 3, y
            // from 2 - 1.5 to 2 + 1.5.
            Assert.Equal(new Bounds2D(new Vector2(-2, 0.5f), new Vector2(4, 3.5f)), sprite.Bounds);

            // A zero pivot puts the lower left corner on the object, so the box reaches 6 right
            // and 3 up. The quarter turn makes that 3 left and 6 up from (1, 2).
            sprite.Pivot = Vector2.Zero;
            sprite.Object.LocalRotation = 90;
            var b = sprite.Bounds;
            CameraTests.AssertNear(new Vector2(-2, 2), b.Min);
            CameraTests.AssertNear(new Vector2(1, 8), b.Max);
        });
    }

    /// <summary>
    /// Draws nothing and writes its tag to the journal instead, so the list shows the order of Draw
    /// calls.
    /// </summary>
    private sealed class Marker : WorldDrawable
    {
        private string _tag = "";
        private List<string> _journal = [];

        public static Marker Add(SceneObject obj, string tag, List<string> journal, int layer, int order)
        {
            // AddBehaviour creates the marker without arguments, so tag and journal are filled in
            // afterwards. This must happen before the next frame, or Draw would write to the
            // marker's own private list.
            var m = obj.AddBehaviour<Marker>();
            m._tag = tag;
            m._journal = journal;
            m.SortingLayer = layer;
            m.SortingOrder = order;
            return m;
        }

        public override void Draw(WorldDrawContext ctx) => _journal.Add(_tag);
    }

    /// <summary>
    /// Counts its Draw calls and can run an action on each, which lets it take a place in a shared
    /// drawing journal.
    /// </summary>
    private sealed class CountingPass(Action? onDraw = null) : IDrawPass
    {
        public int Count { get; private set; }

        public void Draw(DeviceContext device, IRenderer renderer)
        {
            Count++;
            onDraw?.Invoke();
        }
    }
}
