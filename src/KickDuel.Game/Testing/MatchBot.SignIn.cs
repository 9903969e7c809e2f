using System.Globalization;
using System.Security.Cryptography;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Screens;

namespace KickDuel.Game.Testing;

/// <summary>Signing in on the login screen as a player would: sign up a fresh account, or log in with a given one.</summary>
public sealed partial class MatchBot
{
    private BotAccount? _account;
    private bool _filled;
    private bool _announced;

    /// <summary>The account the bot signs in with; by default a fresh one it signs up for.</summary>
    public BotAccount Account(DeviceContext device) =>
        _account ??= new BotAccount(
            // The device's random source, not the seed: two runs with one seed must not ask for one name.
            $"{PlayerName}-{device.Random.Range(0, 1 << 24).ToString("x6", CultureInfo.InvariantCulture)}",
            Convert.ToHexString(RandomNumberGenerator.GetBytes(12)),
            Existing: false);

    /// <summary>Logs in with this account instead of signing up (a test made it on the server beforehand).</summary>
    public void UseAccount(string userName, string password) => _account = new BotAccount(userName, password, Existing: true);

    private void SignIn(DeviceContext device)
    {
        var account = Account(device);
        var (panelName, open, ok) = account.Existing
            ? (LoginScreen.LOGIN_PANEL, LoginScreen.LOGIN_HERE, LoginScreen.LOGIN_OK)
            : (LoginScreen.SIGNUP_PANEL, LoginScreen.SIGNUP_HERE, LoginScreen.SIGNUP_OK);
        var okButton = Named(device, ok);
        // The OK button is shown (and takes a press only once the fields are filled in).
        if (okButton is null || !okButton.Object.ActiveInHierarchy || !device.Pointer.Reaches(okButton))
        {
            _filled = false;
            Want(device, Named(device, open));
            return;
        }

        if (!_filled && device.World.FindObject(panelName) is { } panel)
        {
            Fill(panel, LoginScreen.INPUT_USER_NAME, account.UserName);
            Fill(panel, LoginScreen.INPUT_PASSWORD, account.Password);
            if (!account.Existing)
            {
                Fill(panel, LoginScreen.INPUT_PASSWORD_CONFIRM, account.Password);
            }

            _filled = true;
            if (!_announced)
            {
                _announced = true;
                Log.Info(LOG_SOURCE, $"{(account.Existing ? "logs in" : "signs up")} as {account.UserName}");
            }
        }

        Want(device, okButton);
    }

    private static Button? Named(DeviceContext device, string name) => device.World.FindObject(name)?.GetBehaviour<Button>();

    private static void Fill(SceneObject panel, string name, string text)
    {
        if (Descendant(panel, name)?.GetBehaviour<TextInput>() is { } input)
        {
            input.Text = text;
        }
    }

    private static SceneObject? Descendant(SceneObject root, string name)
    {
        if (root.FindChild(name) is { } direct)
        {
            return direct;
        }

        foreach (var child in root.Children)
        {
            if (Descendant(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>A bot's platform account. The password is the bot's own and is never logged.</summary>
public sealed record BotAccount(string UserName, string Password, bool Existing)
{
    public override string ToString() => UserName;
}
