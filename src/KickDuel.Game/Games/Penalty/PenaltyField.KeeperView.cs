/*
 * Builds the scene in which the local player defends the goal. Helpers shared with the kick view
 * create the goal, figures, ball and aiming control under one view object, and a GoalKeeper state
 * collects the references to them. The ball starts far off and flies towards the camera, so the
 * goal floor is its near ground, the reverse of the kick view.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;
using static KickDuel.Game.Art.PenaltyLayout;

namespace KickDuel.Game.Games.Penalty;

public static partial class PenaltyField
{
    /// <summary>The keeper view: you (blue, from behind) in the goal, the opponent's kicker (red) far away.</summary>
    private static GoalKeeper BuildKeeperView(SceneObject root)
    {
        var view = new SceneObject(KEEPER_VIEW, root);
        Painted("Backdrop", view, Vector2.Zero, BACKDROP_SIZE, PenaltyPainter.PaintKeeperBackdrop, SortingLayers.Background, 0, covers: true);
        var crowd = Place("Crowd", view, Vector2.Zero).AddBehaviour<CrowdTwinkle>();
        crowd.SortingLayer = SortingLayers.Background;
        crowd.Size = 0.035f;
        crowd.Scatter(new Vector2(-KEEP_POST_X, KEEP_HORIZON + 0.25f), new Vector2(KEEP_POST_X, KEEP_HORIZON + 1.4f), 60);

        // The net between the camera and the keeper, over the figures, at low alpha.
        var net = Place("Net", view, Vector2.Zero).AddBehaviour<NetOverlay>();
        net.Min = new Vector2(-KEEP_POST_X, -HALF_HEIGHT - 2);
        net.Max = new Vector2(KEEP_POST_X, KEEP_BAR);
        net.Step = 0.9f;
        net.Color = PenaltyPalette.NET.Faded(0.3f);
        net.SortingLayer = SortingLayers.Foreground;

        var goalObj = Place("Goal", view, KEEP_GOAL_CENTER);
        // Corners are local to the goal object, so its centre is taken off the heights: a bar at 3
        // over a centre at 1 gives 2. X is not shifted, which fits only a centre at X 0.
        var mouthMin = new Vector2(-KEEP_POST_X, KEEP_GOAL_LINE - KEEP_GOAL_CENTER.Y);
        var mouthMax = new Vector2(KEEP_POST_X, KEEP_BAR - KEEP_GOAL_CENTER.Y);
        var goal = AddGoalParts(goalObj, mouthMin, mouthMax, [KEEP_SPOT_0, KEEP_SPOT_1, KEEP_SPOT_2], KEEP_SPOT_RADIUS);
        // The corner markers are children of the goal too, but they have no SpotView, so the null
        // check passes over them.
        foreach (var spot in goalObj.Children)
        {
            // Spots sit in front of the net.
            spot.GetBehaviour<SpotView>()?.SortingLayer = SortingLayers.Effects;
        }

        var floor = Place("GoalFloor", view, new Vector2(0, KEEP_FLOOR_Y));
        var kicker = AddKicker(view, PenaltyFigures.Kicker(PenaltyPalette.OPPONENT, PenaltyPalette.OPPONENT_ACCENT, fromBehind: false), KEEP_KICKER, KEEP_KICKER_SCALE);
        var keeper = AddKeeper(view, PenaltyFigures.Keeper(PenaltyPalette.YOU, PenaltyPalette.YOU_ACCENT, fromBehind: true), KEEP_KEEPER, KEEP_KEEPER_SCALE);
        var ball = AddBall(view, KEEP_BALL, 0.5f, floor, b =>
        {
            b.Radius = KEEP_BALL_RADIUS;
            b.Perspective = 3f;
            b.NearScale = 1f;
            b.FarScale = 0.5f;
            b.NearGroundY = KEEP_FLOOR_Y;
            b.FarGroundY = KEEP_BALL.Y - (KEEP_BALL_RADIUS * 0.125f);
            // Lifts the ball over the net. It now shares the spots' layer and still covers them,
            // with order 3 against their 1.
            b.SortingLayer = SortingLayers.Effects;
        });
        var control = AddControl(view, KEEP_GOAL_CENTER, glove: true, 0.7f);

        var state = new GoalKeeper
        {
            m_ball = ball,
            m_keeper = keeper,
            m_goal = goal,
            m_control = control,
            m_kicker = kicker,
            m_actionTimeOut = ACTION_TIME_OUT,
            m_actionString = ACTION_SAVE,
        };
        // Must come before AddEffects, which takes the parent of its objects from the state's
        // Object.
        view.Attach(state);
        var effects = AddEffects(state, KEEP_BALL, 0.3f, localScores: false, new Vector2(0, 0.2f));
        // AddEffects fills these three on each call; m_confetti is the one left null here, because
        // localScores is false.
        effects.m_ripple!.Reach = 2f;
        effects.m_flash!.Reach = 1.6f;
        effects.m_pop!.Size = 1.6f;
        return state;
    }
}
