/*
 * Tests the wallet sign-in against a running game window, its platform server and headless
 * chromium, all held by the fixture. The tests share one account and one successful sign-in,
 * because SignIn does its work once and then returns the same link. That lets them run in any
 * order. The wrong-password test uses a tab of its own and leaves the shared sign-in alone.
 */
using System.Net;
using System.Text.Json;
using KickDuel.Desktop.Tests.Program;

namespace KickDuel.Desktop.Tests.Browser;

/// <summary>The wallet sign-in from the game's button through the login page in a real browser and back.</summary>
[Collection(WindowsCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WalletSignInBrowserTests(WalletSignInFixture f) : IClassFixture<WalletSignInFixture>
{
    [ChromiumFact]
    public async Task Signing_in_on_the_page_the_game_opened_brings_the_window_to_the_menu_with_the_account()
    {
        Assert.StartsWith(f.ApiBase + "login?", f.LoginAddress);

        var link = await f.SignIn();

        Assert.StartsWith("kickduel://kickduel?token=", link);
        Assert.True(f.Window.WaitForLine("[PopupMenu] top bar shows " + f.UserName, WalletSignInFixture.Deadline), f.Log());
        Assert.Contains(f.Window.Lines, l => l.Contains("[ScreenManager] screen IngameScene", StringComparison.Ordinal));
        // Neither the one-time code nor the password may reach the window's log.
        Assert.DoesNotContain(f.Window.Lines, l => l.Contains(DeepLinkCode(link), StringComparison.Ordinal) || l.Contains(f.Password, StringComparison.Ordinal));
    }

    [ChromiumFact]
    public async Task A_wrong_password_shows_the_pages_error_keeps_the_name_and_sends_no_link()
    {
        var (page, link) = await f.NewPage();
        await page.GoToAsync(f.LoginAddress);

        // The wait starts before the button is pressed; started afterwards, it could miss a quick
        // answer and run into its timeout.
        var answer = page.WaitForNavigationAsync();
        await WalletSignInFixture.Submit(page, f.UserName, "not-" + f.Password);
        var response = await answer;

        Assert.Equal(HttpStatusCode.Unauthorized, response.Status);
        Assert.Equal("Wrong user name or password.", await page.EvaluateExpressionAsync<string>("document.querySelector('.err').textContent"));
        Assert.Equal(f.UserName, await page.EvaluateExpressionAsync<string>("document.querySelector('input[name=username]').value"));
        Assert.Equal(string.Empty, await page.EvaluateExpressionAsync<string>("document.querySelector('input[name=password]').value"));
        // The tab's link task completes only when the page redirects to a game link, so an
        // unfinished task means none was sent.
        Assert.False(link.IsCompleted);
        await page.CloseAsync();
    }

    [ChromiumFact]
    public async Task The_links_code_is_spent_by_the_windows_exchange_and_a_second_use_is_refused()
    {
        var link = await f.SignIn();
        // The menu line shows that the window has finished its exchange. Without this wait the
        // request below might be the first use of the code.
        Assert.True(f.Window.WaitForLine("[PopupMenu] top bar shows " + f.UserName, WalletSignInFixture.Deadline), f.Log());

        // Any well-formed verifier: an unspent code would be refused for the verifier, not as used.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // Sends the code to the same server again; 43 characters is the shortest verifier PKCE
        // allows.
        using var again = await http.PostAsync(f.ApiBase + "login/callback-server", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["accessToken"] = DeepLinkCode(link),
            ["code_verifier"] = new string('v', 43),
        }));
        using var reply = JsonDocument.Parse(await again.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        Assert.True(reply.RootElement.GetProperty("error").GetBoolean());
        // The exact text matters, since a refusal for the verifier could carry the same status.
        Assert.Equal("code invalid or already used", reply.RootElement.GetProperty("data").GetString());
    }

    private static string DeepLinkCode(string link) => link[(link.IndexOf('=', StringComparison.Ordinal) + 1)..];
}
