/*
 * Checks which platform server a window ends up using, which addresses are accepted for one, and
 * where the room secret comes from. The server tests open WindowPlatformServer on a port obtained
 * from FreePort and then look at StartedHere, BaseUrl and the port itself. Each test has its own
 * temporary folder, which Dispose deletes, and the data folders lie inside it.
 */
using System.Net;
using System.Runtime.Versioning;
using System.Net.Sockets;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Platform;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Tests.Platform;

[UnsupportedOSPlatform("windows")]
public sealed class WindowPlatformServerTests : IDisposable
{
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-platform-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_first_window_starts_the_server_with_its_database_in_the_data_folder_and_a_second_one_uses_it()
    {
        var options = new DesktopOptions { PlatformPort = FreePort.Tcp() };
        var data = new DataFolder(Path.Combine(_folder, "data"));
        // Both are open at once with the same port but different data folders, so it is the port
        // that makes the second join the first. They close in reverse order, the second before the
        // one that runs the server.
        using (var first = WindowPlatformServer.Open(options, "s3cret-s3cret-s3cret", data))
        using (var second = WindowPlatformServer.Open(options, "s3cret-s3cret-s3cret", new DataFolder(Path.Combine(_folder, "other"))))
        {
            Assert.True(first.StartedHere);
            Assert.False(second.StartedHere);
            Assert.Equal($"http://127.0.0.1:{options.PlatformPort}/api/v1/", first.BaseUrl);
            Assert.Equal(first.BaseUrl, second.BaseUrl);
            // Asked through the second window's address, so the answer shows that the shared
            // server really serves it.
            Assert.Contains("\"error\":false", await s_http.GetStringAsync(second.BaseUrl + "gametypes"));
            Assert.True(File.Exists(Path.Combine(data.Path, WindowPlatformServer.DatabaseFile)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data.Path));
        }

        // Closed with the window: the port is free again.
        Assert.True(PortIsFree(options.PlatformPort));
    }

    [Fact]
    public void A_configured_server_is_used_and_none_is_started()
    {
        var options = new DesktopOptions { PlatformUrl = "https://platform.example/api/v1/", PlatformPort = FreePort.Tcp() };
        using var platform = WindowPlatformServer.Open(options, "s3cret-s3cret-s3cret", new DataFolder(Path.Combine(_folder, "data")));

        Assert.False(platform.StartedHere);
        Assert.Equal("https://platform.example/api/v1/", platform.BaseUrl);
        // The port is unused before Open, so a server started in spite of the configured address
        // would show up here.
        Assert.True(PortIsFree(options.PlatformPort));
    }

    [Theory]
    [InlineData("https://platform.example", "https://platform.example/api/v1/")]
    [InlineData("https://platform.example/kd/api", "https://platform.example/kd/api/")]
    [InlineData("http://127.0.0.1:5080/api/v1/", "http://127.0.0.1:5080/api/v1/")]
    [InlineData("http://localhost:6000", "http://localhost:6000/api/v1/")]
    [InlineData("http://[::1]:6000/", "http://[::1]:6000/api/v1/")]
    [InlineData("http://platform.example/api/v1/", null)]
    [InlineData("http://10.0.0.2:5080/", null)]
    [InlineData("https://user:pw@platform.example/", null)]
    [InlineData("https://platform.example/api/v1/?x=1", null)]
    [InlineData("ftp://platform.example/", null)]
    [InlineData("platform.example", null)]
    public void A_platform_address_is_https_unless_it_is_this_machine(string text, string? expected)
    {
        var parsed = PlatformAddress.TryParse(text, out var error);

        Assert.Equal(expected, parsed);
        // An error text must be present exactly when no address is returned.
        Assert.Equal(expected is null, error is not null);
    }

    [Fact]
    public void The_room_secret_comes_from_the_environment_or_is_made_once_and_kept_owner_only()
    {
        var data = new DataFolder(Path.Combine(_folder, "data"));
        var none = new Dictionary<string, string>();

        var made = RoomAuthSecret.Resolve(none, data);
        Assert.True(made.Length >= 32);
        // The second call has to find the secret the first one stored, as a new one would differ.
        Assert.Equal(made, RoomAuthSecret.Resolve(none, data));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data.Path, RoomAuthSecret.FileName)));

        Assert.Equal("from-the-environment-1", RoomAuthSecret.Resolve(new Dictionary<string, string> { [RoomAuthSecret.Variable] = "from-the-environment-1" }, data));
        var e = Assert.Throws<OptionsException>(() => RoomAuthSecret.Resolve(new Dictionary<string, string> { [RoomAuthSecret.Variable] = "short" }, data));
        // The message must not repeat the rejected secret, here "short". The word "shorter" is
        // taken out first because it contains those letters and would fail the check by itself.
        Assert.DoesNotContain("short", e.Message.Replace("shorter", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries to listen on the loopback port and lets go at once, so the answer holds only for that
    /// moment. A SocketException counts as the port being taken.
    /// </summary>
    private static bool PortIsFree(int port)
    {
        try
        {
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
