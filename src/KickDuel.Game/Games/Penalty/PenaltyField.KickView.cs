/*
 * Builds the scene in which the local player shoots, using the same shared helpers as the keeper
 * view, and returns the Kicker state that holds the parts. The goal is a painted picture with a
 * shake behaviour that the state also gets, and the ball starts near the camera and flies away
 * from it. The caller hides the finished view until the role switcher shows it.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;
using static KickDuel.Game.Art.PenaltyLayout;

namespace KickDuel.Game.Games.Penalty;

public static partial class PenaltyField
{
    /// <summary>The kick view: you (blue, from behind) beside the ball, the opponent's keeper (red) in the goal.</summary>
    private static Kicker BuildKickView(SceneObject root)
    {
        var view = new SceneObject(KICK_VIEW, root);
        Painted("Backdrop", view, Vector2.Zero, BACKDROP_SIZE, PenaltyPainter.PaintKickBackdrop, SortingLayers.Background, 0, covers: true);
        var crowd = Place("Crowd", view, Vector2.Zero).AddBehaviour<CrowdTwinkle>();
        crowd.SortingLayer = SortingLayers.Background;
        crowd.Scatter(new Vector2(-BACKDROP_SIZE.X / 2, KICK_HORIZON + 0.45f), new Vector2(BACKDROP_SIZE.X / 2, 3.6f), 110);

        var goalObj = Place("Goal", view, KICK_GOAL_CENTER);
        var picture = goalObj.AddBehaviour<PaintedView>();
        picture.Size = KICK_GOAL_SIZE;
        picture.Paint = PenaltyPainter.PaintKickGoal;
        picture.SortingLayer = SortingLayers.Background;
        // Backdrop and goal share the Background layer, so the order decides: 1 puts the goal over
        // the backdrop's 0.
        picture.SortingOrder = ORDER_GOAL;
        var shake = goalObj.AddBehaviour<PenaltyGoalShake>();
        var mouthMin = new Vector2(-KICK_POST_X, KICK_GOAL_LINE - KICK_GOAL_CENTER.Y);
        var mouthMax = new Vector2(KICK_POST_X, KICK_BAR - KICK_GOAL_CENTER.Y);
        var goal = AddGoalParts(goalObj, mouthMin, mouthMax, [KICK_SPOT_0, KICK_SPOT_1, KICK_SPOT_2], KICK_SPOT_RADIUS);

        var floor = Place("GoalFloor", view, new Vector2(0, KICK_FLOOR_Y));
        var keeper = AddKeeper(view, PenaltyFigures.Keeper(PenaltyPalette.OPPONENT, PenaltyPalette.OPPONENT_ACCENT, fromBehind: false), KICK_KEEPER, KICK_KEEPER_SCALE);
        // Rests at full scale because it starts at the near end. With 1 as its base, a whole
        // flight to a higher target brings it to 1 - 0.5 = 0.5, which matches FarScale.
        var ball = AddBall(view, KICK_BALL, 1f, floor, b =>
        {
            b.Radius = KICK_BALL_RADIUS;
            b.Perspective = 1.5f;
            b.NearScale = 1f;
            b.FarScale = 0.5f;
            // One radius under the ball's centre is where a ball at scale 1 touches the ground;
            // the far ground is the goal floor.
            b.NearGroundY = KICK_BALL.Y - KICK_BALL_RADIUS;
            b.FarGroundY = KICK_FLOOR_Y;
        });
        var kicker = AddKicker(view, PenaltyFigures.Kicker(PenaltyPalette.YOU, PenaltyPalette.YOU_ACCENT, fromBehind: true), KICK_KICKER, KICK_KICKER_SCALE);
        var control = AddControl(view, KICK_GOAL_CENTER, glove: false, 0.62f);

        var state = new Kicker
        {
            m_ball = ball,
            m_keeper = keeper,
            m_goal = goal,
            m_control = control,
            m_kicker = kicker,
            m_goalShake = shake,
            m_actionTimeOut = ACTION_TIME_OUT,
            m_actionString = ACTION_KICK,
        };
        // The state needs its Object before AddEffects runs, since the effects become children of
        // that object.
        view.Attach(state);
        var effects = AddEffects(state, KICK_BALL, 1f, localScores: true, KICK_GOAL_CENTER + new Vector2(0, 2.2f));
        effects.m_kickOverlay = true;
        effects.m_ripple!.Reach = 1.1f;
        effects.m_flash!.Reach = 0.9f;
        return state;
    }
}
