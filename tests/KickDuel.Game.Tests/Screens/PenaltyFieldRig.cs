using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Testing;
using KickDuel.Game.Boot;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Screens;

/// <summary>The match world alone on a headless device with the game's draw passes, drawing into a recording renderer.</summary>
public sealed class PenaltyFieldRig
{
    public const float Tick = 0.02f;

    public PenaltyFieldRig(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        GameBoot.Install(Host.Device, new GameBootOptions { Sounds = false });
        Renderer = new RecordingRenderer(width, height);
        Host.Device.Renderer = Renderer;
        Switcher = Host.Run(() => PenaltyField.Build(null));
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public SwitchState Switcher { get; }

    public Kicker KickView => Switcher.kicker!;

    public GoalKeeper KeeperView => Switcher.goalKeeper!;

    public static IEnumerable<StateMatch> Views(PenaltyFieldRig rig) => [rig.KickView, rig.KeeperView];

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> action) => Host.Run(action);

    /// <summary>Picks and a shot of <paramref name="ticks"/> lock-step ticks in the given role, as the match manager plays it.</summary>
    public void Shot(bool kicker, int ballPick, int keeperPick, int ticks) => Run(() =>
    {
        if (kicker)
        {
            Switcher.SwitchKicker(Vector3.Zero);
        }
        else
        {
            Switcher.SwitchKeeper(Vector3.Zero);
        }

        var view = Switcher.ActiveView()!;
        view.SetBallTargetPosIndex(ballPick);
        view.SetGoalKeeperTargetPosIndex(keeperPick);
        Switcher.ActiveDrag = false;
        Switcher.PreGo();
        Switcher.GO();
        for (var i = 0; i < ticks; i++)
        {
            Switcher.OnUpdate(Tick);
        }
    });

    /// <summary>Window pixels of a world point through the main camera.</summary>
    public Vector2 Screen(Vector3 world) => Run(() => Camera2D.Main!.WorldToScreen(world, Renderer.Width, Renderer.Height));

    public static List<T> All<T>(SceneObject root)
        where T : class
    {
        var list = new List<T>();
        root.CollectBehavioursInChildren(list);
        return list;
    }

    public Vector3 SpotPosition(StateMatch view, int posIndex) => Run(() => view.m_goal!.GetTargetPositionByPosIndex(posIndex, true));
}
