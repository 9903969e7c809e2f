/*
 * Checks how behaviours report parts they need but do not have. Fields marked Required are
 * examined by the engine and a gap is logged once, before OnFirstRun; Require does the same for a
 * part looked up in code. The tests read the captured log and also ask RequiredParts.Missing and
 * Declared directly. The nested behaviours at the end supply the fields and lookups under test.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Tests.Services;

namespace KickDuel.Engine.Tests.Scene;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so classes that
/// capture the log do not disturb one another.
/// </summary>
[Collection("log")]
public sealed class RequiredPartsTests
{
    [Fact]
    public void A_missing_part_is_one_error_naming_object_and_part_before_the_first_run()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var panel = host.Run(() =>
        {
            var p = new SceneObject("Panel").AddBehaviour<Panel>();
            // Label is wired and Button is left null, so Button is the one part to be reported.
            p.Label = new SceneObject("Label");
            p.FirstRun = () => Log.Info("Probe", "first run");
            return p;
        });

        host.RunFrames(5);

        // The exact list shows three things: the error comes before the first run, five frames do
        // not repeat it, and the null Optional field is not reported.
        Assert.Equal(["device [Panel] Panel: required part Button is missing", "device [Probe] first run"], log.Lines);
        Assert.Equal(["Button"], host.Run(() => RequiredParts.Missing(panel)));
    }

    /// <summary>
    /// A destroyed part still has a non-null reference, yet it must count as missing just as null
    /// does.
    /// </summary>
    [Theory]
    [InlineData("wired", null)]
    [InlineData("none", "Label")]
    [InlineData("destroyed object", "Label")]
    [InlineData("destroyed behaviour", "Button")]
    public void Missing_reads_none_and_destroyed_parts_as_missing(string wiring, string? missing)
    {
        var host = new HeadlessHost();
        var panel = host.Run(() =>
        {
            var p = new SceneObject("Panel").AddBehaviour<Panel>();
            p.Label = wiring == "none" ? null : new SceneObject("Label");
            p.Button = new SceneObject("Button").AddBehaviour<Probe>();
            if (wiring == "destroyed object")
            {
                p.Label!.Destroy();
            }
            else if (wiring == "destroyed behaviour")
            {
                p.Button.DestroyBehaviour();
            }

            return p;
        });
        host.RunFrames(1);

        Assert.Equal(missing is null ? [] : [missing], host.Run(() => RequiredParts.Missing(panel)));
    }

    [Fact]
    public void A_screen_is_checked_when_built_so_a_hidden_popup_reports_before_it_ever_shows()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        host.Run(() =>
        {
            host.Device.Screens.Register("menu", () =>
            {
                var popup = new SceneObject("Popup");
                popup.AddBehaviour<Panel>().Button = new SceneObject("Ok").AddBehaviour<Probe>();
                // Hidden before its first frame, so OnFirstRun cannot run yet; the check must come
                // from building the screen.
                popup.SetActive(false);
            });
            host.Device.Screens.Load("menu");
        });

        host.RunFrames(3);
        host.Run(() => host.Device.World.FindObject("Popup")!.SetActive(true));
        // Showing the popup brings its first run, which must not log the missing Label again: one
        // line is expected over all six frames.
        host.RunFrames(3);

        Assert.Equal(["device [Panel] Popup: required part Label is missing"], log.From(nameof(Panel)));
    }

    [Fact]
    public void A_part_resolved_through_a_service_is_logged_the_same_way_when_missing()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        // The world holds no Probe, so FindFirst finds none and Require logs the name it was
        // given, "clock".
        host.Run(() => new SceneObject("Hud").AddBehaviour<Resolver>());

        host.RunFrames(3);

        Assert.Equal(["device [Resolver] Hud: required part clock is missing"], log.From(nameof(Resolver)));
    }

    [Fact]
    public void Declared_parts_include_those_of_the_base_types()
    {
        // A type's own fields come first, then those of its base in declared order. Optional
        // carries no attribute and is left out.
        Assert.Equal(["Extra", "Label", "Button"], RequiredParts.Declared(typeof(WidePanel)));
        Assert.Empty(RequiredParts.Declared(typeof(Probe)));
    }

    private class Panel : Behaviour
    {
        [Required]
        public SceneObject? Label;

        [Required]
        public Probe? Button;

        // Not required: none is fine.
        public Probe? Optional = null;

        public Action? FirstRun;

        public override void OnFirstRun() => FirstRun?.Invoke();
    }

    private sealed class WidePanel : Panel
    {
        [Required]
        public SceneObject? Extra = null;
    }

    private sealed class Resolver : Behaviour
    {
        private Probe _clock = null!;

        public override void OnFirstRun() => _clock = Require(Device.World.FindFirst<Probe>(), "clock");
    }
}
