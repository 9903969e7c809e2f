/*
 * Drives a platform server over HTTP to check its sign-up page and device registration, and checks
 * the permissions of a new SQLite file on disk. xUnit builds a new instance for each test and
 * disposes it afterwards, so accounts made in one test do not reach another through the shared
 * fixture field. The permission test starts a second fixture because it needs SQLite by name.
 */
using System.Net;

namespace KickDuel.PlatformServer.Tests;

public sealed class PageAndDeviceTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public async Task TheRootPageSignsUpAnAccountTheGameCanLogInWith()
    {
        using var page = await _s.Http.GetAsync(_s.Host.Root);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("password_confirm", await page.Content.ReadAsStringAsync());

        // Both submits use the same username, so the second one succeeding also shows that the
        // refused form did not take the name.
        async Task<HttpResponseMessage> Submit(string confirm) => await _s.Http.PostAsync(_s.Host.Root, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["username"] = "webby",
            ["password"] = "web-password",
            ["password_confirm"] = confirm,
        }));

        using (var mismatch = await Submit("other-password"))
        {
            Assert.Equal(HttpStatusCode.BadRequest, mismatch.StatusCode);
            Assert.Contains("do not match", await mismatch.Content.ReadAsStringAsync());
        }

        using (var created = await Submit("web-password"))
        {
            Assert.Equal(HttpStatusCode.OK, created.StatusCode);
        }

        // Logs in through the game's endpoint with the page's credentials, since a 200 from the
        // page alone would not prove a usable account.
        Assert.False((await _s.Post("login/callback-server", ("username", "webby"), ("password", "web-password"))).Error);
    }

    [Fact]
    public async Task DeviceRegistrationAnswersWithStatusAndMessageBesideTheEnvelope()
    {
        var who = await _s.SignUp();
        var ok = await _s.PostAs(who, "device", ("device_id", "dev-1"), ("app_id", "kickduel://kickduel"));
        Assert.False(ok.Error, ok.Body);
        Assert.Equal("dev-1", ok.Data.GetProperty("device_id").GetString());
        Assert.Contains("\"message\":\"device registered\"", ok.Body);

        // The space and the slashes make this id invalid. The app_id is still sent, so the reason
        // must name device_id.
        var bad = await _s.PostAs(who, "device", ("device_id", "a b/../c"), ("app_id", "x"));
        Assert.Equal(400, bad.Status);
        Assert.StartsWith("device_id must be", bad.Reason);
        Assert.Contains("\"status\":\"error\"", bad.Body);
        Assert.Equal("Not signed in", (await _s.Post("device", ("device_id", "dev-1"), ("app_id", "x"))).Reason);
    }

    [Fact]
    public void ANewSqliteDatabaseFileIsTheOwnersOnly()
    {
        // File.GetUnixFileMode is not supported on Windows, so the test ends there before it
        // starts a server.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var s = new ServerFixture(provider: DatabaseProvider.Sqlite);
        var mode = File.GetUnixFileMode(s.DatabasePath);
        // The mask keeps the read and write bits of group and others: 0600 gives None and passes,
        // while 0644 leaves both read bits and fails.
        Assert.Equal(UnixFileMode.None, mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }
}
