/*
 * Checks which addresses Browser hands to its opener: web addresses and the schemes given to its
 * constructor pass, while paths, options, other schemes and text with blanks or line breaks are
 * refused.
 */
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
    public void Only_web_addresses_and_the_configured_schemes_reach_the_opener(string url, bool opens)
    {
        var opened = new List<string>();
        var browser = new Browser(["kickduel", "Platform"], address =>
        {
            opened.Add(address);
            return true;
        });

        Assert.Equal(opens, browser.Open(url));
        // An allowed address arrives unchanged and once; a refused one must not reach the opener
        // at all.
        Assert.Equal(opens ? [url] : [], opened);

        // A device whose host plugged in no opener (a headless one) opens nothing, allowed or not.
        Assert.False(new Browser(["kickduel"]).Open(url));
    }
}
