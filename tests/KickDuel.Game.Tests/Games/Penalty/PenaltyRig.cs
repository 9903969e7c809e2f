/*
 * Builds a complete two-view penalty scene by hand and lets tests step it without a window. The
 * constructor runs Build once on the device, which fills the properties that start as null!, and
 * BuildView makes the kick view and the keeper view from the same parts with different spot
 * tables. Tests then write picks into a view and drive the switcher through Ticks or Shot, which
 * hand it a fixed time step instead of waiting for device frames. MatchRig passes in its own host
 * and wires the match manager to the views and switcher made here.
 */
using System.Numerics;
using KickDuel.Engine.Audio;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Games.Penalty;

/// <summary>
/// Both role views of a penalty set-up on a headless device, laid out as the match screen does:
/// three spots a goal (kick view 0 left, 1 top centre, 2 right; keeper view mirrored), the ball below
/// the goal, the keeper on the centre spot's x, a camera of half-height 5 over a 1280 x 720 window.
/// </summary>
public sealed class PenaltyRig
{
    /// <summary>
    /// Seconds handed to the switcher per step. Tick counts expected by tests depend on it: a shot
    /// of 31 ticks lasts 0.62 s.
    /// </summary>
    public const float Tick = 0.02f;
    public static readonly Vector3 GoalCenter = new(0, 2, 0);

    /// <summary>
    /// Without a host the rig makes its own device; with one it builds into the caller's, so
    /// further objects can live in the same scene.
    /// </summary>
    public PenaltyRig(HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.Run(Build);
    }

    public HeadlessHost Host { get; }

    public Camera2D Camera { get; private set; } = null!;

    public SwitchState Switcher { get; private set; } = null!;

    public DragMoveHandle Drag { get; private set; } = null!;

    public Kicker KickView { get; private set; } = null!;

    public GoalKeeper KeeperView { get; private set; } = null!;

    /// <summary>
    /// The figure data is static and shared by the views of every rig; each view sets up its own
    /// Figure behaviour from it.
    /// </summary>
    public static FigureData KeeperFigure { get; } = MakeFigure("keeper", "idle", "precatch", "jump_up", "jump_left", "jump_right");

    public static FigureData KickerFigure { get; } = MakeFigure("kicker", "idle", "kick_right", "kick_left", "kick_up", "lose", "run", "win");

    /// <summary>Clip names the device played, in order.</summary>
    public IReadOnlyList<string> Played => Host.Audio.Played;

    /// <summary>Ticks the switcher as the match manager does.</summary>
    public void Ticks(int n) => Host.Run(() =>
    {
        // All n steps happen inside one Host.Run call, so Ticks(3) gives the switcher 0.06 s in
        // three equal steps.
        for (var i = 0; i < n; i++)
        {
            Switcher.OnUpdate(Tick);
        }
    });

    /// <summary>Plays one shot from GO and reports the tick that ended it and the tick of the ball's end effect (1-based).</summary>
    public (int Ticks, int EndEffectAt) Shot() => Host.Run(() =>
    {
        Switcher.GO();
        // Zero means not seen yet, which cannot clash with a real tick because counting starts at
        // 1.
        var endEffect = 0;
        // The cap of 200 ticks is 4 s of switcher time, so a shot that never finishes fails the
        // test instead of hanging it.
        for (var tick = 1; tick <= 200; tick++)
        {
            Switcher.OnUpdate(Tick);
            // Only the first tick with the flag up is kept. This check comes before IsFinished so
            // that both are reported even if they fall on the same tick.
            if (endEffect == 0 && Switcher.m_ballMoveFinished)
            {
                endEffect = tick;
            }

            if (Switcher.IsFinished())
            {
                return (tick, endEffect);
            }
        }

        throw new InvalidOperationException("the shot never ended");
    });

    private void Build()
    {
        var cam = new SceneObject("Camera") { LocalPosition = new Vector3(0, 0, -10) };
        Camera = cam.AddBehaviour<Camera2D>();

        var sounds = new SceneObject("Sounds").AddBehaviour<SoundManager>();
        sounds.Clips =
        [
            new Sound(SoundType.Kick, new AudioClip("kick", new short[64])),
            new Sound(SoundType.Goal, new AudioClip("goal", new short[64])),
            new Sound(SoundType.Win, new AudioClip("win", new short[64])),
            new Sound(SoundType.Lose, new AudioClip("lose", new short[64])),
            new Sound(SoundType.Ready, new AudioClip("ready", new short[64])),
        ];

        // With the goal at (0, 2) the kick view's spots stand at (-2, 2), (0, 3) and (2, 2). The
        // keeper view swaps the x of 0 and 2, so one index means opposite sides in the two views.
        KickView = BuildView<Kicker>("KickView", [(0, -2f), (1, 0f), (2, 2f)]);
        // Only the kick view is given a shake, so tests of the shake have to play their shot
        // there.
        KickView.m_goalShake = KickView.m_goal!.Object.AddBehaviour<PenaltyGoalShake>();
        KeeperView = BuildView<GoalKeeper>("KeeperView", [(0, 2f), (1, 0f), (2, -2f)]);

        var area = new SceneObject("DragArea");
        Drag = area.AddBehaviour<DragMoveHandle>();
        Switcher = new SceneObject("Switcher").AddBehaviour<SwitchState>();
        Switcher.kicker = KickView;
        Switcher.goalKeeper = KeeperView;
        Switcher.dragHandler = Drag;
        // The views and the drag handle must be assigned before this call, which puts the rig in
        // the kick view, the role every test starts from.
        Switcher.SwitchKicker(Vector3.Zero);
        Switcher.m_testSwitch = false; // as after the first frame; one test runs the first-frame swap itself
    }

    private static T BuildView<T>(string name, (int Index, float X)[] spots)
        where T : StateMatch, new()
    {
        var root = new SceneObject(name);
        var view = root.AddBehaviour<T>();
        var goalObj = new SceneObject("Goal", root) { LocalPosition = GoalCenter };
        foreach (var (index, x) in spots)
        {
            // Only the centre spot is raised, by 1 above the two side spots.
            var spot = new SceneObject("Spot" + index, goalObj) { LocalPosition = new Vector3(x, index == 1 ? 1f : 0f, 0) };
            var sprite = spot.AddBehaviour<Sprite>();
            sprite.Color = new Color(40, 200, 90, 128);
            spot.AddBehaviour<GoalTargetIndicator>().m_posIndex = index;
        }

        // Added after the spots, so they already hang under the goal object when its set-up runs.
        view.m_goal = goalObj.AddBehaviour<PenaltyGoal>();
        // The parent sits on the goal's centre, so a local position of zero for the control means
        // the goal centre. Its z of -1 puts it nearer to the camera, which stands at z -10.
        var controlParent = new SceneObject("ControlParent", root) { LocalPosition = GoalCenter };
        view.m_control = new SceneObject("Control", controlParent) { LocalPosition = new Vector3(0, 0, -1) };

        var floor = new SceneObject("GoalFloor", root) { LocalPosition = new Vector3(0, 1, 0) };
        var ballObj = new SceneObject("Ball", root) { LocalPosition = new Vector3(0, -3, 0) };
        var ball = ballObj.AddBehaviour<Ball>();
        ball.m_worldMode = true;
        ball.m_scaler = ballObj.AddBehaviour<PenaltyBallScaler>();
        ball.m_goalBottonMarker = floor;
        // Called once the ball has its place and parts; the keeper and the kicker below follow the
        // same order.
        ball.CaptureOrigin();
        view.m_ball = ball;

        var keeperObj = new SceneObject("Keeper", root) { LocalPosition = new Vector3(0, 1.5f, 0) };
        var keeper = keeperObj.AddBehaviour<PenaltyGKeeper>();
        keeper.m_worldMode = true;
        keeper.m_skel = keeperObj.AddBehaviour<Figure>().Setup(KeeperFigure);
        keeper.CaptureOrigin();
        view.m_keeper = keeper;

        var kickerObj = new SceneObject("KickerFigure", root) { LocalPosition = new Vector3(0, -3.5f, 0) };
        var kicker = kickerObj.AddBehaviour<PenaltyKicker>();
        kicker.m_worldMode = true;
        kicker.m_skeleton = kickerObj.AddBehaviour<Figure>().Setup(KickerFigure);
        kicker.CaptureOrigin();
        view.m_kicker = kicker;
        return view;
    }

    private static FigureData MakeFigure(string name, params string[] animations)
    {
        var builder = new FigureBuilder(name).Bone("root");
        foreach (var a in animations)
        {
            // Each animation is the same half-second turn of the root bone, so only its name tells
            // one from another.
            builder.Animation(a, 0.5f, k => k.Rotate("root", (0f, 0f), (0.5f, 10f)));
        }

        return builder.Build();
    }
}
