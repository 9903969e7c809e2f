using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Testing;

/// <summary>Signing both players up on the login screen, as new players would.</summary>
public sealed partial class MatchPair
{
    /// <summary>Game seconds a sign-up may take, from the login screen to the match screen's menu.</summary>
    public const double SIGN_IN_BUDGET = 20;

    /// <summary>Opens the sign-up panel, fills in a fresh account and presses OK; the match screen follows.</summary>
    public void SignUp(MatchDevice device)
    {
        Require(StepUntil(() => device.CanPress(Find<Button>(device, "BtnSignupHere")), SIGN_IN_BUDGET), $"{device.PlayerName} sees the login screen");
        Require(PressNamed(device, "BtnSignupHere"), $"{device.PlayerName} opens the sign-up panel");
        device.Run(() =>
        {
            var panel = DeviceContext.Current.World.FindObject("SignupPanel")
                ?? throw new InvalidOperationException("the login screen has no sign-up panel");
            Fill(panel, "InputUserName", device.UserName);
            Fill(panel, "InputPassword", device.Password);
            Fill(panel, "InputPasswordConfirm", device.Password);
        });
        Require(PressNamed(device, "BtnSignupOk"), $"{device.PlayerName} presses OK");
    }

    /// <summary>Presses the named button of the current screen after a player's pause.</summary>
    public bool PressNamed(MatchDevice device, string name)
    {
        Step((int)Math.Ceiling(PLAYER_PAUSE / FrameSeconds));
        if (!device.Press(Find<Button>(device, name)))
        {
            return false;
        }

        Settle();
        return true;
    }

    private static T? Find<T>(MatchDevice device, string name)
        where T : class =>
        device.Run(() => DeviceContext.Current.World.FindObject(name)?.GetBehaviour<T>());

    private static void Fill(Engine.Scene.SceneObject panel, string name, string text)
    {
        var input = Descendant(panel, name)?.GetBehaviour<TextInput>()
            ?? throw new InvalidOperationException($"the sign-up panel has no input \"{name}\"");
        input.Text = text;
    }

    private static Engine.Scene.SceneObject? Descendant(Engine.Scene.SceneObject root, string name)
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
