using System.Numerics;

namespace KickDuel.Game.Art;

/// <summary>
/// Where the match world stands, in world units (y up) around the camera at the origin. The view is
/// <see cref="HALF_HEIGHT"/> tall above the centre and at least <see cref="MIN_HALF_WIDTH"/> wide on
/// either side, so both goals' frames and spots stay inside on any aspect ratio.
/// </summary>
public static class PenaltyLayout
{
    public const float HALF_HEIGHT = 5f;
    public const float MIN_HALF_WIDTH = 8.4f;

    /// <summary>The painted backgrounds cover this box, enough for 2.4:1 windows and for 4:3 ones.</summary>
    public static readonly Vector2 BACKDROP_SIZE = new(24f, 14f);

    // Kick view: the goal in the upper middle, wide and shallow.
    public const float KICK_HORIZON = 1.15f;
    public const float KICK_GOAL_LINE = 0.2f;
    public const float KICK_BAR = 3.0f;
    public const float KICK_POST_X = 4.4f;
    public const float KICK_POST_W = 0.16f;
    public const float KICK_DEPTH = 0.5f;
    public const float KICK_FLOOR_Y = 0.42f;
    public const float KICK_PENALTY_BOX_Y = -4.45f;
    public static readonly Vector2 KICK_GOAL_CENTER = new(0f, 1.6f);
    public static readonly Vector2 KICK_GOAL_SIZE = new(9.8f, 3.4f);

    /// <summary>Spots by pos index, relative to the goal's centre: 0 left, 1 top centre, 2 right.</summary>
    public static readonly Vector2 KICK_SPOT_0 = new(-2.85f, -0.6f);
    public static readonly Vector2 KICK_SPOT_1 = new(0f, 0.72f);
    public static readonly Vector2 KICK_SPOT_2 = new(2.85f, -0.6f);
    public const float KICK_SPOT_RADIUS = 0.42f;

    public static readonly Vector2 KICK_KEEPER = new(0f, 0.24f);
    public const float KICK_KEEPER_SCALE = 1f;
    public static readonly Vector2 KICK_BALL = new(0.25f, -3.5f);
    public const float KICK_BALL_RADIUS = 0.42f;
    public static readonly Vector2 KICK_KICKER = new(-1.6f, -4.85f);
    public const float KICK_KICKER_SCALE = 1.45f;

    // Keeper view: from behind the keeper inside the goal, looking out at the kicker far away.
    public const float KEEP_HORIZON = 3.3f;
    public const float KEEP_GOAL_LINE = -4.7f;
    public const float KEEP_POST_X = 7.8f;
    public const float KEEP_POST_W = 0.5f;
    public const float KEEP_BAR = 4.3f;
    public const float KEEP_FLOOR_Y = -4.0f;

    /// <summary>Screen y of a point on the ground this far (metres) from the camera: y = horizon - K / d.</summary>
    public const float KEEP_DEPTH_K = 12f;

    /// <summary>Screen x per metre of width at one metre of distance.</summary>
    public const float KEEP_WIDTH_K = 3.2f;
    public static readonly Vector2 KEEP_GOAL_CENTER = new(0f, -0.2f);

    /// <summary>Spots by pos index, relative to the goal's centre, mirrored: 0 right, 1 top centre, 2 left.</summary>
    public static readonly Vector2 KEEP_SPOT_0 = new(5f, -1.3f);
    public static readonly Vector2 KEEP_SPOT_1 = new(0f, 1.7f);
    public static readonly Vector2 KEEP_SPOT_2 = new(-5f, -1.3f);
    public const float KEEP_SPOT_RADIUS = 0.62f;

    public static readonly Vector2 KEEP_KEEPER = new(0f, -4.75f);
    public const float KEEP_KEEPER_SCALE = 2f;
    public static readonly Vector2 KEEP_BALL = new(0.1f, 2.42f);
    public const float KEEP_BALL_RADIUS = 0.62f;
    public static readonly Vector2 KEEP_KICKER = new(-0.5f, 2.22f);
    public const float KEEP_KICKER_SCALE = 0.55f;

    /// <summary>Screen y of the ground this far from the keeper-view camera.</summary>
    public static float KeepGroundY(float metres) => KEEP_HORIZON - (KEEP_DEPTH_K / metres);

    /// <summary>Screen x of a point this far sideways (metres) at that distance.</summary>
    public static float KeepGroundX(float sideways, float metres) => KEEP_WIDTH_K * sideways / metres;
}
