using System.Numerics;
using KickDuel.Engine.Input;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Play;

/// <summary>
/// The match screen (its own HUD and popups) with the match world (both role views, the camera, the
/// drag area) and keyboard play installed.
/// </summary>
internal sealed class MatchFixture
{
    public MatchFixture()
    {
        Game = GameDevice.Start(GameScreens.IngameScene);
        Game.Run(Build);
        Game.Frames(2);
    }

    public GameDevice Game { get; }

    public ScriptedInput Input => Game.Host.Input;

    public MGUIHandler Ui { get; private set; } = null!;

    public PopupGameHud Hud { get; private set; } = null!;

    public SwitchState Switcher { get; private set; } = null!;

    public int ActionClicks { get; private set; }

    public void Key(Key key)
    {
        Input.Press(key);
        Game.Frames(1);
    }

    public void Pad(GamepadButton button)
    {
        Input.Press(button);
        Game.Frames(1);
    }

    public void KeyWith(Key modifier, Key key)
    {
        Input.Hold(modifier, true);
        Key(key);
        Input.Hold(modifier, false);
    }

    public void StartAiming(bool kicker)
    {
        // As the round start does: the menu goes, the exit control and the HUD show.
        Game.Run(() =>
        {
            Ui.popupMenu?.Hide();
            Ui.StartGame();
            Hud.Show();
            if (kicker)
            {
                Switcher.SwitchKicker(Vector3.Zero);
            }
            else
            {
                Switcher.SwitchKeeper(Vector3.Zero);
            }
        });
        Game.Seconds(1);
    }

    private void Build()
    {
        Ui = MGUIHandler.Current!;
        Hud = Ui.popupHud!;
        Hud.m_actionButton!.Interactable = true;
        Hud.m_actionButton.OnClick.AddListener(() => ActionClicks++);

        // The screen builds the match world and installs keyboard play itself.
        Switcher = PenaltyGameSyncManager.Current!.m_switchState!;
    }
}
