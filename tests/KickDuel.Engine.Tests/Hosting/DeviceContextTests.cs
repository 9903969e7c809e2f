/*
 * Checks that state belongs to a device and that Run makes its host's device current only for the
 * length of the call. Two hosts in one process stand for two devices, so any value shared by
 * mistake shows up in the other one.
 */
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Tests.Hosting;

public sealed class DeviceContextTests
{
    /// <summary>
    /// The slot is static, but its value is not: the factory makes a separate list for each device
    /// that reads it.
    /// </summary>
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
    public void A_headless_device_makes_its_folder_only_when_it_stores_something()
    {
        var host = new HeadlessHost("quiet");
        host.RunFrames(3);
        // Reading a missing secret must not create the folder either; it just returns null.
        Assert.Null(host.Device.Secure.Get("token"));
        Assert.False(Directory.Exists(host.Folder));

        host.Device.Settings.SetInt("n", 1);
        Assert.True(host.Device.Settings.Save());
        Assert.True(host.Device.Secure.Set("token", "t"));
        // A new host on the same folder has nothing in memory from the first, so the value must
        // come from disk.
        Assert.Equal(1, new HeadlessHost("again", folder: host.Folder).Device.Settings.GetInt("n"));
        Assert.Equal("t", new HeadlessHost("again", folder: host.Folder).Device.Secure.Get("token"));
        Directory.Delete(host.Folder, recursive: true);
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
        // Once the outermost Run has returned, no device is current.
        Assert.Null(DeviceContext.CurrentOrNull);
    }
}
