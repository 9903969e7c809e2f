/*
 * Checks how the platform address is set and how other addresses in GameConfig follow from it. The
 * settings belong to a device, so a test creates a HeadlessHost and reads them while that device
 * is current.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.StakeClient.Client;

public sealed class PlatformSettingsTests
{
    [Fact]
    public void The_defaults_reach_the_local_server_and_the_other_addresses_follow_the_base()
    {
        // Keeps this device current until the test ends, so the addresses assigned below stay with
        // it.
        using var _ = new HeadlessHost().Device.Enter();
        Assert.Equal("http://127.0.0.1:5080/api/v1/", GameConfig.BASE_URL);
        Assert.Equal("http://127.0.0.1:5080/api/v1/device", GameConfig.DEVICE_UPDATE_URL);
        Assert.Equal("http://127.0.0.1:5080/", GameConfig.ORV_URL);
        Assert.Equal(GameConfig.ORV_URL, GameConfig.SIGNUP_URL);
        Assert.Equal("org.kickduel.wallet", GameConfig.walletAppBundleID);

        // Given without a final slash, which the setting adds. ORV_URL keeps just the scheme and
        // host of the base.
        GameConfig.BASE_URL = "https://play.example.org/kick/api";
        Assert.Equal("https://play.example.org/kick/api/", GameConfig.BASE_URL);
        Assert.Equal("https://play.example.org/kick/api/device", GameConfig.DEVICE_UPDATE_URL);
        Assert.Equal("https://play.example.org/", GameConfig.ORV_URL);
        // Once set directly, ORV_URL no longer follows the base, and SIGNUP_URL takes the new
        // value.
        GameConfig.ORV_URL = "https://www.example.org/wallet";
        Assert.Equal("https://www.example.org/wallet", GameConfig.SIGNUP_URL);
    }

    [Fact]
    public void The_boot_option_points_the_device_at_its_server_and_a_bad_one_is_refused()
    {
        var host = new HeadlessHost();
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false, PlatformUrl = "http://127.0.0.1:4999/api/v1/" });
        Assert.Equal("http://127.0.0.1:4999/api/v1/device", host.Run(() => GameConfig.DEVICE_UPDATE_URL));

        var other = new HeadlessHost();
        // The first device's option must not reach a second one.
        Assert.Equal("http://127.0.0.1:5080/api/v1/", other.Run(() => GameConfig.BASE_URL));
        Assert.Throws<ArgumentException>(() => GameBoot.Install(other.Device, new GameBootOptions { Sounds = false, PlatformUrl = "ftp://x/" }));
    }
}
