/*
 * Holds the draw orders and the helpers from which both role views are assembled. Each helper
 * places a named object under a parent, adds its behaviours, fills in their fields and returns the
 * piece that the view's state or effects refer to later. Positions are local to the parent, so
 * goal parts are given relative to the goal, and ball and figures relative to the view. AddEffects
 * comes last, because it needs a state that is already attached to its view.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Penalty;

public static partial class PenaltyField
{
    // Draw order inside a view (layer, order): painted backdrop, goal, keeper, spots, ball, kicker,
    // painted frame (keeper view), effects, aiming control.
    private const int ORDER_GOAL = 1;
    /// <summary>
    /// Orders are compared only within one sorting layer, so this 0 does not put the keeper under
    /// the painted goal, whose order 1 counts in the Background layer.
    /// </summary>
    private const int ORDER_KEEPER = 0;
    private const int ORDER_SPOTS = 1;
    private const int ORDER_KICKER = 2;
    /// <summary>
    /// Highest of the figure, spot and ball orders, so the ball covers the kicker (2) wherever both
    /// are in the same layer.
    /// </summary>
    private const int ORDER_BALL = 3;

    /// <summary>
    /// Scales X and Y alike and leaves Z at 1. Children inherit the scale and position of the
    /// parent, so pass offsets from the parent, not view coordinates.
    /// </summary>
    private static SceneObject Place(string name, SceneObject parent, Vector2 at, float scale = 1f) =>
        new(name, parent) { LocalPosition = new Vector3(at, 0), LocalScale = new Vector3(scale, scale, 1) };

    private static PaintedView Painted(string name, SceneObject parent, Vector2 at, Vector2 size, Action<PictureCanvas, PaintMapper> paint, int layer, int order, bool covers = false)
    {
        var view = Place(name, parent, at).AddBehaviour<PaintedView>();
        view.CoversWindow = covers;
        view.Size = size;
        view.Paint = paint;
        view.SortingLayer = layer;
        view.SortingOrder = order;
        return view;
    }

    private static Figure AddFigure(SceneObject obj, FigureData data, int order)
    {
        var figure = obj.AddBehaviour<Figure>();
        figure.Setup(data);
        // Setup has to run first, as State is taken as non-null from here on.
        figure.State!.DefaultMix = 0.12f;
        figure.SortingOrder = order;
        return figure;
    }

    /// <summary>
    /// Starts no animation itself. The keeper's state begins as Invalid, so its first SetState
    /// plays even for Idle, and OnFrame moves it to Idle when nothing is running.
    /// </summary>
    private static PenaltyGKeeper AddKeeper(SceneObject parent, FigureData data, Vector2 at, float scale)
    {
        var obj = Place("Keeper", parent, at, scale);
        var keeper = new PenaltyGKeeper
        {
            m_skel = AddFigure(obj, data, ORDER_KEEPER),
            m_worldMode = true,
            IDLE_ANIM = PenaltyFigures.IDLE,
            PRECATCH_ANIM = PenaltyFigures.PRECATCH,
            JUMPUP_ANIM = PenaltyFigures.JUMP_UP,
            JUMPLEFT_ANIM = PenaltyFigures.JUMP_LEFT,
            JUMPRIGHT_ANIM = PenaltyFigures.JUMP_RIGHT,
        };
        obj.Attach(keeper);
        return keeper;
    }

    private static PenaltyKicker AddKicker(SceneObject parent, FigureData data, Vector2 at, float scale)
    {
        var obj = Place("Kicker", parent, at, scale);
        var figure = AddFigure(obj, data, ORDER_KICKER);
        // The kicker's idle is started here by hand, looping on track 0, so the figure moves
        // before any state drives it.
        figure.State!.SetAnimation(0, PenaltyFigures.IDLE, true);
        var kicker = new PenaltyKicker
        {
            m_skeleton = figure,
            m_worldMode = true,
            m_animations = [.. PenaltyFigures.KickerAnimations],
            m_isLoopAnimations = [.. PenaltyFigures.KickerLoops],
        };
        obj.Attach(kicker);
        return kicker;
    }

    private static Ball AddBall(SceneObject parent, Vector2 at, float restScale, SceneObject floor, Action<BallView> look)
    {
        var obj = Place(nameof(Ball), parent, at, restScale);
        var view = obj.AddBehaviour<BallView>();
        view.SortingOrder = ORDER_BALL;
        // Runs after the default order is set, so a view's settings win over it.
        look(view);
        var scaler = obj.AddBehaviour<PenaltyBallScaler>();
        // Only the difference, 0.5, matters. Halfway through a flight to a higher target a base
        // scale of 1 becomes 1 - 0.5 * 0.5 = 0.75; a flight to a lower or level target grows by
        // the same amount instead.
        scaler.m_minMax = new Vector2(0.5f, 1f);
        var ball = new Ball { m_worldMode = true, m_scaler = scaler, m_goalBottonMarker = floor };
        obj.Attach(ball);
        return ball;
    }

    /// <summary>The goal's four corner markers and its three spots, pos index i at <paramref name="spots"/>[i].</summary>
    private static PenaltyGoal AddGoalParts(SceneObject goal, Vector2 mouthMin, Vector2 mouthMax, ReadOnlySpan<Vector2> spots, float spotRadius)
    {
        // The two mixed corners take one coordinate from each argument: a mouth from (-2, -1) to
        // (2, 1) has its top left at (-2, 1) and its bottom right at (2, -1).
        var g = new PenaltyGoal
        {
            m_TLMarker = Place("TLMarker", goal, new Vector2(mouthMin.X, mouthMax.Y)),
            m_BLMarker = Place("BLMarker", goal, mouthMin),
            m_BRMarker = Place("BRMarker", goal, new Vector2(mouthMax.X, mouthMin.Y)),
            m_TRMarker = Place("TRMarker", goal, mouthMax),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            // Picks travel between the devices as an index, so both views must list matching spots
            // in the same order.
            var spot = Place("Spot" + i, goal, spots[i]);

            // The sprite carries the colour rule of the spot; the spot view draws it by shape.
            var sprite = spot.AddBehaviour<Sprite>();
            sprite.Shape = SpriteShape.Ellipse;
            // Size is the full width and height, hence twice the radius.
            sprite.Size = new Vector2(2 * spotRadius);
            sprite.Color = PenaltyPalette.SPOT_RING;
            // Disabled so that it is not drawn as well as the spot view; the indicator still holds
            // it for its colour.
            sprite.Enabled = false;
            spot.Attach(new GoalTargetIndicator { m_posIndex = i, m_renderer = sprite });
            var view = spot.AddBehaviour<SpotView>();
            view.Radius = spotRadius;
            view.SortingOrder = ORDER_SPOTS;
        }

        goal.Attach(g);
        return g;
    }

    private static SceneObject AddControl(SceneObject view, Vector2 goalCenter, bool glove, float radius)
    {
        // The control hangs under an origin at the goal centre, so its own local position is the
        // aim's offset from that centre, and zero means the middle of the goal.
        var origin = Place("AimOrigin", view, goalCenter);
        var control = Place("AimControl", origin, Vector2.Zero);
        var reticle = control.AddBehaviour<AimReticle>();
        reticle.Glove = glove;
        reticle.Radius = radius;
        reticle.SortingLayer = SortingLayers.Overlay;
        return control;
    }

    /// <summary>
    /// The size factor shrinks the dust's offset, speeds, gravity, particle sizes and spawn radius
    /// together, while lifetimes and angles stay. At 0.3 the speed range 0.8 to 2.4 becomes 0.24 to
    /// 0.72, which suits a distant ball.
    /// </summary>
    private static MatchEffects AddEffects(StateMatch view, Vector2 ballAt, float size, bool localScores, Vector2 popAt)
    {
        var root = view.Object;
        var dust = Place("Dust", root, ballAt + new Vector2(0, -0.5f * size)).AddBehaviour<ParticleEmitter>();
        dust.SortingLayer = SortingLayers.Effects;
        dust.BurstCount = 16;
        // Room for two full bursts of 16 at once.
        dust.MaxParticles = 32;
        dust.Lifetime = new FloatRange(0.35f, 0.7f);
        dust.Speed = new FloatRange(0.8f * size, 2.4f * size);
        dust.Angle = new FloatRange(10, 170);
        dust.Drag = 3f;
        dust.Gravity = new Vector2(0, 0.4f * size);
        dust.StartSize = new FloatRange(0.16f * size, 0.34f * size);
        dust.EndSizeFactor = 2.6f;
        dust.StartColor = PenaltyPalette.DUST.WithAlpha(0.75f);
        dust.EndColor = PenaltyPalette.DUST.WithAlpha(0);
        dust.SpawnRadius = 0.2f * size;

        var pop = Place("PopText", root, popAt).AddBehaviour<PopText>();
        pop.SortingLayer = SortingLayers.AboveUi; // over the HUD
        pop.SortingOrder = 2;
        var ripple = Place("NetRipple", root, Vector2.Zero).AddBehaviour<BurstView>();
        ripple.SortingLayer = SortingLayers.Effects;
        ripple.Color = PenaltyPalette.POST.WithAlpha(0.8f);
        var flash = Place("GloveFlash", root, Vector2.Zero).AddBehaviour<BurstView>();
        flash.SortingLayer = SortingLayers.Effects;
        flash.Flash = true;
        flash.Rings = 2;
        flash.Color = PenaltyPalette.GOLD;

        // Stays null in a view where the local player does not score, so users of m_confetti must
        // check it.
        ParticleEmitter? confetti = null;
        if (localScores)
        {
            // Centred half a unit below the camera's half height, so the burst rises into view
            // from the bottom edge; the negative gravity then pulls it back down.
            confetti = Place("Confetti", root, new Vector2(0, -PenaltyLayout.HALF_HEIGHT - 0.5f)).AddBehaviour<ParticleEmitter>();
            confetti.SortingLayer = SortingLayers.Effects;
            confetti.SortingOrder = 1;
            // One burst of 140 fits under this cap, but two overlapping ones do not; raise both
            // numbers together.
            confetti.MaxParticles = 160;
            confetti.BurstCount = 140;
            confetti.Shape = ParticleShape.Confetti;
            confetti.Palette = [PenaltyPalette.YOU, PenaltyPalette.YOU_ACCENT, PenaltyPalette.GOLD, Color.White];
            confetti.Lifetime = new FloatRange(1.6f, 2.6f);
            confetti.Speed = new FloatRange(9f, 15f);
            confetti.Angle = new FloatRange(58, 122);
            confetti.SpawnRadius = 1.5f;
            confetti.Gravity = new Vector2(0, -9f);
            confetti.Drag = 1.2f;
            confetti.StartSize = new FloatRange(0.16f, 0.26f);
            confetti.Spin = new FloatRange(180, 540);
            confetti.StartColor = Color.White;
            confetti.EndColor = Color.White.WithAlpha(0.2f);
        }

        var effects = new MatchEffects
        {
            m_view = view,
            m_dust = dust,
            m_confetti = confetti,
            m_pop = pop,
            m_ripple = ripple,
            m_flash = flash,
            m_localScores = localScores,
        };
        root.Attach(effects);
        return effects;
    }
}
