using System.Globalization;
using System.Security.Cryptography;
using KickDuel.Desktop.Tests.Program;
using PuppeteerSharp;

namespace KickDuel.Desktop.Tests.Browser;

/// <summary>
/// One game window on its login screen and one headless chromium, shared by the wallet sign-in tests. The
/// window opens addresses through a small script that only records them, so the test, not the desktop,
/// decides where the login page opens; the account lives on the window's own platform server.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class WalletSignInFixture : IAsyncLifetime
{
    public const int Width = 1280;
    public const int Height = 720;
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly Lazy<Task<string>> _signIn;
    private PlaySession? _window;
    private IBrowser? _browser;
    private string? _loginAddress;

    public WalletSignInFixture() => _signIn = new(SignInOnce);

    public string Folder { get; } = Directory.CreateTempSubdirectory("kickduel-wallet-").FullName;

    public int PlatformPort { get; } = FreePort.Tcp();

    public string ApiBase => $"http://127.0.0.1:{PlatformPort}/api/v1/";

    public string UserName { get; } = "Wren_" + RandomNumberGenerator.GetHexString(6, lowercase: true);

    public string Password { get; } = RandomNumberGenerator.GetHexString(20);

    internal PlaySession Window => _window ?? throw new InvalidOperationException("the window did not start");

    public IBrowser Chromium => _browser ?? throw new InvalidOperationException("chromium did not start");

    /// <summary>The login page's address exactly as the window handed it to its opener.</summary>
    public string LoginAddress => _loginAddress ?? throw new InvalidOperationException("the window opened no login page");

    private string OpenedFile => Path.Combine(Folder, "opened.txt");

    public async Task InitializeAsync()
    {
        if (new ChromiumFactAttribute().Skip is not null)
        {
            return; // the tests are skipped and say why
        }

        Assert.True(File.Exists(ChromiumFactAttribute.Executable), $"{ChromiumFactAttribute.Executable} is missing on CI: scripts/setup.sh installs it");
        try
        {
            await Start();
        }
        catch
        {
            // Whatever started goes now; a later dispose finds nothing left to close.
            await DisposeAsync();
            throw;
        }
    }

    private async Task Start()
    {
        var opener = Path.Combine(Folder, "open-address");
        await File.WriteAllTextAsync(opener, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{OpenedFile}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var wallet = LoginLayout.WalletButton(Width, Height, Path.Combine(Folder, "layout"));
        _window = new PlaySession(
            Folder,
            new Dictionary<string, string> { ["KICKDUEL_PLATFORM_PORT"] = PlatformPort.ToString(CultureInfo.InvariantCulture) },
            "--screen", "WGPLogin", "--size", $"{Width}x{Height}", "--browser", opener);
        Assert.True(_window.WaitForLine("[ScreenManager] screen WGPLogin", Deadline), Log());

        // The window's platform server is up before its window opens.
        using (var signUp = await s_http.PostAsync(ApiBase + "signup", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = UserName, ["password"] = Password })))
        {
            Assert.True(signUp.IsSuccessStatusCode, await signUp.Content.ReadAsStringAsync());
        }

        _loginAddress = PressWallet(wallet);
        _browser = await Puppeteer.LaunchAsync(new LaunchOptions
        {
            ExecutablePath = ChromiumFactAttribute.Executable,
            Headless = true,
            UserDataDir = Path.Combine(Folder, "chromium"),
            Args = ChromiumArgs(),
            Timeout = (int)Deadline.TotalMilliseconds,
        });
    }

    /// <summary>
    /// Signs in on the login page as a player would, catches the game's link the page sends the browser to,
    /// and hands it to the window as the desktop would; the link, once the window has it. Runs once.
    /// </summary>
    public Task<string> SignIn() => _signIn.Value;

    /// <summary>
    /// A fresh tab of the shared browser that stops, and records, the page's redirect to a game link.
    /// Chromium drops such a redirect before any request event (it would hand the link to an app), so the
    /// tab pauses the login page's answers before the browser acts on them.
    /// </summary>
    public async Task<(IPage Page, Task<string> Link)> NewPage()
    {
        var page = await Chromium.NewPageAsync();
        page.DefaultTimeout = (int)Deadline.TotalMilliseconds;
        var session = (CDPSession)await page.CreateCDPSessionAsync();
        var link = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        session.MessageReceived += async (_, e) =>
        {
            if (e.MessageID != "Fetch.requestPaused")
            {
                return;
            }

            var id = e.MessageData.GetProperty("requestId").GetString()!;
            var caught = GameLinkOf(e.MessageData);
            try
            {
                // Headless chromium cannot hand the link to an app: the test takes the desktop's part.
                await (caught is null
                    ? session.SendAsync("Fetch.continueRequest", new Dictionary<string, object> { ["requestId"] = id })
                    : session.SendAsync("Fetch.failRequest", new Dictionary<string, object> { ["requestId"] = id, ["errorReason"] = "Aborted" }));
            }
            catch (PuppeteerException)
            {
                // The tab closed meanwhile: nothing is left to let through.
            }

            if (caught is not null)
            {
                link.TrySetResult(caught);
            }
        };
        await session.SendAsync("Fetch.enable", new Dictionary<string, object>
        {
            ["patterns"] = new[] { new Dictionary<string, object> { ["urlPattern"] = ApiBase + "login*", ["requestStage"] = "Response" } },
        });
        return (page, link.Task);
    }

    /// <summary>Types the name and password into the login page and presses its button, as a player would.</summary>
    public static async Task Submit(IPage page, string name, string password)
    {
        await page.TypeAsync("input[name=username]", name);
        await page.TypeAsync("input[name=password]", password);
        await page.ClickAsync("button[type=submit]");
    }

    /// <summary>The game link a paused answer redirects to, if it is such a redirect.</summary>
    private static string? GameLinkOf(System.Text.Json.JsonElement paused)
    {
        if (!paused.TryGetProperty("responseStatusCode", out var status) || status.GetInt32() is < 300 or > 399
            || !paused.TryGetProperty("responseHeaders", out var headers))
        {
            return null;
        }

        foreach (var header in headers.EnumerateArray())
        {
            if (string.Equals(header.GetProperty("name").GetString(), "location", StringComparison.OrdinalIgnoreCase)
                && header.GetProperty("value").GetString() is { } to && to.StartsWith("kickduel:", StringComparison.OrdinalIgnoreCase))
            {
                return to;
            }
        }

        return null;
    }

    public string Log() => string.Join('\n', _window?.Lines ?? []);

    public async Task DisposeAsync()
    {
        if (_browser is not null)
        {
            await _browser.CloseAsync();
            await _browser.DisposeAsync();
            _browser = null;
        }

        if (_window is not null)
        {
            if (!_window.HasExited)
            {
                _window.Close(TimeSpan.FromSeconds(30));
            }

            _window.Dispose();
            _window = null;
        }

        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private async Task<string> SignInOnce()
    {
        var (page, link) = await NewPage();
        await page.GoToAsync(LoginAddress);
        await Submit(page, UserName, Password);
        if (await Task.WhenAny(link, Task.Delay(Deadline)) != link)
        {
            Assert.Fail("the login page did not send the browser to the game's link");
        }

        var caught = await link;
        await page.CloseAsync();

        // The desktop starts the program with the link; that launch hands it over the socket to the window.
        var (code, output, error) = ProgramRun.Start(Folder, withDisplay: true, caught);
        Assert.True(code == 0, output + error);
        Assert.Contains("the link went to the running game window", output);
        return caught;
    }

    /// <summary>Presses "Sign in with wallet" until the window hands an address to its opener, and returns it.</summary>
    private string PressWallet(System.Numerics.Vector2 at)
    {
        var id = Xdo.Run("search", "--pid", Window.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^KickDuel$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(id), "the game's window was not found");
        Xdo.Run("windowfocus", id);

        // A press inside a long frame is lost: pressed again until the opener has been started.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            Xdo.Run("mousemove", "--window", id, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
                "mousedown", "1", "sleep", "0.15", "mouseup", "1");
            if (SpinWait.SpinUntil(() => File.Exists(OpenedFile) && File.ReadAllText(OpenedFile).EndsWith('\n'), TimeSpan.FromSeconds(3)))
            {
                // Each press makes a new proof key; the window waits for the code of the last one.
                return File.ReadAllLines(OpenedFile)[^1];
            }
        }

        Assert.Fail("pressing \"Sign in with wallet\" opened no address:\n" + Log());
        return string.Empty;
    }

    private static string[] ChromiumArgs()
    {
        List<string> args = ["--disable-gpu", "--disable-dev-shm-usage", "--no-first-run", "--no-default-browser-check", "--disable-extensions"];
        if (GetEffectiveUserId() == 0)
        {
            args.Add("--no-sandbox"); // chromium refuses to run its sandbox as root
        }

        return [.. args];
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}
