using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Play;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Play;

/// <summary>
/// The match screen (its own HUD and popups) with both role views of three spots each (keeper view
/// mirrored), a camera, and keyboard play installed.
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

    public void KeyWith(Key modifier, Key key)
    {
        Input.Hold(modifier, true);
        Key(key);
        Input.Hold(modifier, false);
    }

    public void StartAiming(bool kicker)
    {
        // As the round start does: the menu goes, the HUD shows.
        Game.Run(() =>
        {
            Ui.popupMenu?.Hide();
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
        Ui = MGNetWorkClassCaller.I!.m_uiHandler!;
        Hud = Ui.popupHud!;
        Hud.m_actionButton!.Interactable = true;
        Hud.m_actionButton.OnClick.AddListener(() => ActionClicks++);
        var ui = Game.Device.World.FindObject("UI")!;

        var camera = new SceneObject("Camera").AddBehaviour<Camera2D>();
        camera.HalfHeight = 5;
        var kicker = View<Kicker>("KickView", mirrored: false);
        var keeper = View<GoalKeeper>("KeeperView", mirrored: true);
        Switcher = new SwitchState { kicker = kicker, goalKeeper = keeper, m_testSwitch = false };
        new SceneObject("Switcher").Attach(Switcher);
        DesktopPlay.Install(ui);
    }

    // Spots at the goal's lower left, top centre and lower right; the keeper view numbers them mirrored.
    private static T View<T>(string name, bool mirrored)
        where T : StateMatch, new()
    {
        var viewRoot = new SceneObject(name);
        var goalObj = new SceneObject("Goal", viewRoot) { LocalPosition = new Vector3(0, 1, 0) };
        (int Index, float X, float Y)[] spots = mirrored ? [(0, 3, 0), (1, 0, 1.5f), (2, -3, 0)] : [(0, -3, 0), (1, 0, 1.5f), (2, 3, 0)];
        foreach (var (index, x, y) in spots)
        {
            var spot = new SceneObject("Spot" + index, goalObj) { LocalPosition = new Vector3(x, y, 0) };
            spot.AddBehaviour<Sprite>();
            spot.Attach(new GoalTargetIndicator { m_posIndex = index });
        }

        var goal = goalObj.AddBehaviour<PenaltyGoal>();
        var control = new SceneObject("Control", goalObj);
        var view = new T { m_goal = goal, m_control = control };
        viewRoot.Attach(view);
        viewRoot.SetActive(false);
        return view;
    }
}
