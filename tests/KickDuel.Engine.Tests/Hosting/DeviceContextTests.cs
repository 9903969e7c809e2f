using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Tests.Hosting;

public sealed class DeviceContextTests
{
    private static readonly DeviceSlot<List<string>> s_items = new(() => []);

    [Fact]
    public void Two_devices_keep_separate_values_of_one_slot()
    {
        var a = new HeadlessHost("A");
        var b = new HeadlessHost("B");
        a.Run(() => s_items.Value.Add("a1"));
        b.Run(() => s_items.Value.Add("b1"));
        a.Run(() => s_items.Value.Add("a2"));
        Assert.Equal(["a1", "a2"], a.Run(() => s_items.Value));
        Assert.Equal(["b1"], b.Run(() => s_items.Value));
    }

    [Fact]
    public void Entering_a_device_restores_the_previous_one()
    {
        var a = new HeadlessHost("A");
        var b = new HeadlessHost("B");
        a.Run(() =>
        {
            b.Run(() => Assert.Same(b.Device, DeviceContext.Current));
            Assert.Same(a.Device, DeviceContext.Current);
        });
        Assert.Null(DeviceContext.CurrentOrNull);
    }
}
