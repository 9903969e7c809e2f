using System.Diagnostics;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

public sealed class BrowserTests
{
    [Theory]
    [InlineData("https://game.example/login?uid=3", true)]
    [InlineData("HTTP://game.example/", true)]
    [InlineData("kickduel://kickduel?token=abc", true)]
    [InlineData("platform://wallet", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("smb://host/share", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https:relative", false)]
    [InlineData("https://game.example/a b", false)]
    [InlineData("https://game.example/\n--x", false)]
    [InlineData("", false)]
    public void Only_web_addresses_and_the_configured_schemes_are_opened_with_one_argument(string url, bool opens)
    {
        var started = new List<ProcessStartInfo>();
        var browser = new Browser(["kickduel", "Platform"], start =>
        {
            started.Add(start);
            return true;
        });

        Assert.Equal(opens, browser.Open(url));

        if (opens)
        {
            var start = Assert.Single(started);
            Assert.Equal("xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            Assert.Equal([url], start.ArgumentList);
            Assert.Empty(start.Arguments);
        }
        else
        {
            Assert.Empty(started);
        }
    }
}
