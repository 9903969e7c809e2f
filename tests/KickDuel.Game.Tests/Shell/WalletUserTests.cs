/*
 * Checks that a wallet user saved on one host can be loaded by a second host on the same folder,
 * and that the password and private key do not appear as plain text in the settings file.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Shell;

public sealed class WalletUserTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Saved_user_loads_back_and_credentials_stay_out_of_the_settings_file()
    {
        var host = new HeadlessHost(folder: _folder.Path);
        host.Run(() =>
        {
            WGPOrvoWalletUser.m_userName = "robin";
            WGPOrvoWalletUser.m_id = "u1";
            WGPOrvoWalletUser.m_balance = 12.5f;
            WGPOrvoWalletUser.m_userPassword = "s3cret-pass";
            WGPOrvoWalletUser.m_privateKey = "k3y-value";
            WGPOrvoWalletUser.Save();
            Assert.Equal("robin_u1", WGPOrvoWalletUser.GetNetUserName());
        });

        // Acts as a restart: the fields are empty here until Load, so the values compared below
        // must come from the shared folder.
        var again = new HeadlessHost(folder: _folder.Path);
        again.Run(() =>
        {
            Assert.Equal("", WGPOrvoWalletUser.m_userName); // nothing until loaded
            WGPOrvoWalletUser.Load();
            Assert.Equal(("robin", "u1", 12.5f, "s3cret-pass", "k3y-value", ""), (WGPOrvoWalletUser.m_userName, WGPOrvoWalletUser.m_id, WGPOrvoWalletUser.m_balance, WGPOrvoWalletUser.m_userPassword, WGPOrvoWalletUser.m_privateKey, WGPOrvoWalletUser.m_severPassword));
        });
        var settingsText = File.ReadAllText(again.Run(() => again.Device.Settings.FilePath));
        // Load has just returned both values, so they are kept somewhere; these checks cover only
        // their plain text in this one file.
        Assert.DoesNotContain("s3cret-pass", settingsText);
        Assert.DoesNotContain("k3y-value", settingsText);
    }
}
