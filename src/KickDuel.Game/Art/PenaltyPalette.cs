/*
 * Holds the fixed colours that the penalty painters and effects share, so a change here shows in
 * both the kick and the keeper view. The painters often derive a fainter tone from an entry at the
 * point of use, so an entry's own opacity is not always the one seen.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>The colours of the match world (night stadium, team colours, spots and effects).</summary>
public static class PenaltyPalette
{
    public static readonly Color SKY_TOP = Color.FromHex("#0B1A2E");
    public static readonly Color SKY_HORIZON = Color.FromHex("#183556");
    /// <summary>
    /// Also tints the space behind the goal nets in both views, not just the stands.
    /// </summary>
    public static readonly Color CROWD = Color.FromHex("#0E2238");
    /// <summary>
    /// The two grass tones alternate by stripe index: the kick view begins with the dark one at the
    /// horizon, the keeper view with the light one.
    /// </summary>
    public static readonly Color GRASS_DARK = Color.FromHex("#1F6B35");
    public static readonly Color GRASS_LIGHT = Color.FromHex("#2A8443");
    public static readonly Color LINE = Color.FromHex("#F4F7F5", 0.85f);
    public static readonly Color POST = Color.FromHex("#F4F7F5");
    public static readonly Color POST_SHADE = Color.FromHex("#AEB8BF");
    public static readonly Color NET = Color.FromHex("#DCE6EE", 0.4f);

    public static readonly Color YOU = Color.FromHex("#2F80ED");
    /// <summary>
    /// Each team's accent colours about 12% of the crowd lights and GOLD about 6%; the rest are
    /// white.
    /// </summary>
    public static readonly Color YOU_ACCENT = Color.FromHex("#56CCF2");
    public static readonly Color OPPONENT = Color.FromHex("#EB5757");
    public static readonly Color OPPONENT_ACCENT = Color.FromHex("#F2994A");
    public static readonly Color GOLD = Color.FromHex("#F2C94C");

    public static readonly Color SKIN = Color.FromHex("#E8B48A");
    public static readonly Color SKIN_SHADE = Color.FromHex("#C98E64");
    public static readonly Color HAIR = Color.FromHex("#3A2A20");
    public static readonly Color SHORTS = Color.FromHex("#1B2433");
    public static readonly Color BOOT = Color.FromHex("#151A22");
    public static readonly Color OUTLINE = Color.FromHex("#0A1420", 0.55f);
    public static readonly Color SHADOW = Color.Black.WithAlpha(0.32f);

    public static readonly Color BALL = Color.FromHex("#FAFBFC");
    public static readonly Color BALL_SHADE = Color.FromHex("#C9D3DC");
    public static readonly Color BALL_PATCH = Color.FromHex("#1E2733");

    public static readonly Color SPOT_RING = Color.White.WithAlpha(0.55f);
    public static readonly Color SPOT_SELECTED = Color.FromHex("#EB3B3B");
    public static readonly Color DUST = Color.FromHex("#C8D9B0");
}
