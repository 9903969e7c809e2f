/*
 * Checks three kinds of singleton through small probe classes: MGSingleton, which creates its
 * instance on first use, and TSingleton and TSingletonNet, which only register one that a scene
 * brings. The tests look at who wins when a second one appears, what outlives a screen change and
 * when the slot becomes empty. Each test has its own HeadlessHost, so instances do not carry over
 * between tests. Frames are run after loads and destructions so that these take effect before the
 * next check.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.Framework;

public sealed class SingletonTests
{
    [Fact]
    public void Service_is_made_once_on_first_use_and_survives_screen_loads()
    {
        var host = new HeadlessHost();
        host.Device.Screens.Register("A", () => _ = new SceneObject("a"));
        host.Device.Screens.Register("B", () => _ = new SceneObject("b"));
        host.Device.Screens.Load("A");
        host.RunFrames(1);

        host.Run(() =>
        {
            var first = ProbeService.Instance;
            Assert.Same(first, ProbeService.Instance);
            // The service makes its own object and names it after its type.
            Assert.Equal(nameof(ProbeService), first.Object.Name);
            Assert.Single(Find<ProbeService>(host));
        });

        host.Device.Screens.Load("B");
        host.RunFrames(2);
        host.Run(() =>
        {
            Assert.True(ProbeService.Instance.IsAlive);
            Assert.Single(Find<ProbeService>(host));
            // Finding b and not a proves that the screen really changed, so the service's survival
            // means something.
            Assert.NotNull(host.Device.World.FindObject("b"));
            Assert.Null(host.Device.World.FindObject("a"));
        });
    }

    [Fact]
    public void A_screen_that_brings_a_second_service_keeps_the_first()
    {
        var host = new HeadlessHost();
        host.Device.Screens.Register("WithCopy", () => new SceneObject("copy").AddBehaviour<ProbeService>());
        // The service has to exist before the load, or the screen's copy would be the first and
        // would stay.
        host.Run(() => ProbeService.Initialize());
        var first = host.Run(() => ProbeService.Instance);

        host.Device.Screens.Load("WithCopy");
        host.RunFrames(1);

        host.Run(() => Assert.Same(first, ProbeService.Instance));
        Assert.Single(Find<ProbeService>(host));
        // The extra service's whole object goes, not just the component.
        Assert.Null(host.Device.World.FindObject("copy"));
    }

    [Fact]
    public void TSingleton_never_creates_and_the_first_created_wins()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            Assert.Null(ProbeSound.Instance);
            // Reading Instance must not have made an object as a side effect.
            Assert.Equal(0, host.Device.World.ObjectCount);

            var first = new SceneObject("first").AddBehaviour<ProbeSound>();
            var second = new SceneObject("second").AddBehaviour<ProbeSound>();
            Assert.Same(first, ProbeSound.Instance);
            // The loser is destroyed while it is being added, before a frame has run.
            Assert.False(second.Object.IsAlive);
            // With its default type the winner is kept across screen changes; the test for type
            // None covers the other case.
            Assert.True(first.Object.SurvivesScreenChange);
        });
        host.RunFrames(1);

        // Destroying the registered one empties the slot; the next object to come registers.
        host.Run(() => ProbeSound.Instance!.Object.Destroy());
        host.RunFrames(1);
        host.Run(() =>
        {
            // The field is checked before the property, so that the property's getter cannot be
            // what empties the slot.
            Assert.Null(ProbeSound.mInstance);
            Assert.Null(ProbeSound.Instance);
            var third = new SceneObject("third").AddBehaviour<ProbeSound>();
            Assert.Same(third, ProbeSound.Instance);
        });
    }

    [Fact]
    public void TSingleton_of_type_None_stays_with_its_screen()
    {
        var host = new HeadlessHost();
        // The type is set on the object before Attach, because registration reads it when the
        // behaviour joins its object; AddBehaviour would leave no moment to set it.
        host.Device.Screens.Register("A", () => new SceneObject("local").Attach(new ProbeSound { m_Type = SingletonType.None }));
        // An empty screen is enough: loading it only has to clear away what belonged to A.
        host.Device.Screens.Register("B", () => { });
        host.Device.Screens.Load("A");
        host.RunFrames(1);
        host.Run(() =>
        {
            Assert.Equal(SingletonType.None, ProbeSound.m_TypeRef);
            // Still registered as the instance, but not marked to outlive its screen.
            Assert.False(ProbeSound.Instance!.Object.SurvivesScreenChange);
        });

        host.Device.Screens.Load("B");
        host.RunFrames(1);
        host.Run(() => Assert.Null(ProbeSound.Instance));
    }

    [Fact]
    public void TSingletonNet_keeps_the_first_receiver_and_creates_none()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            Assert.Null(ProbeNet.Instance);
            var first = new SceneObject("first").AddBehaviour<ProbeNet>();
            var second = new SceneObject("second").AddBehaviour<ProbeNet>();
            Assert.Same(first, ProbeNet.Instance);
            // Only the second receiver itself is checked here, not its object as in the TSingleton
            // test.
            Assert.False(second.IsAlive);
            first.Object.Destroy();
        });
        host.RunFrames(1);
        // Destroying the registered receiver empties the slot, so no dead instance stays behind.
        host.Run(() => Assert.Null(ProbeNet.mInstance));
    }

    /// <summary>
    /// Searches the device's world directly instead of going through Instance, so a duplicate that
    /// the singleton hides would still be counted.
    /// </summary>
    private static List<T> Find<T>(HeadlessHost host)
        where T : class
    {
        var all = new List<T>();
        host.Device.World.FindAll(all);
        return all;
    }

    /// <summary>
    /// The probes add nothing of their own; each closes the generic base over its own type and so
    /// gets its own instance slot.
    /// </summary>
    private sealed class ProbeService : MGSingleton<ProbeService>
    {
    }

    private sealed class ProbeSound : TSingleton<ProbeSound>
    {
    }

    private sealed class ProbeNet : TSingletonNet<ProbeNet>
    {
    }
}
