/*
 * Holds the fixed colours of the shooting level, used by the yard painter and the small bullet
 * pictures. Several names also exist in PenaltyPalette, some with other values, and the two sets
 * are independent: changing the sky here leaves the stadium's sky as it is.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>The night yard's colours: a dark warehouse under the night sky, green zombies, brass and blood.</summary>
public static class ShootingPalette
{
    public static readonly Color SKY_TOP = Color.FromHex("#0B1A2E");
    public static readonly Color SKY_HORIZON = Color.FromHex("#183556");
    public static readonly Color WALL = Color.FromHex("#1E2A3A");
    public static readonly Color WALL_DARK = Color.FromHex("#162131");
    public static readonly Color BRICK_LINE = Color.FromHex("#0F1824");
    public static readonly Color ROOF = Color.FromHex("#111A27");
    public static readonly Color DOOR = Color.FromHex("#263447");
    public static readonly Color DOOR_RIB = Color.FromHex("#1A2535");
    /// <summary>
    /// LAMP is for things that shine themselves, such as bulbs and lit town windows; LAMP_GLOW is
    /// laid on in many very faint layers, so a small change to it adds up.
    /// </summary>
    public static readonly Color LAMP = Color.FromHex("#FFE9A8");
    public static readonly Color LAMP_GLOW = Color.FromHex("#F2C94C");
    public static readonly Color GROUND = Color.FromHex("#1A222C");
    public static readonly Color GROUND_NEAR = Color.FromHex("#232D38");
    public static readonly Color CRATE = Color.FromHex("#5A4630");
    /// <summary>
    /// Painted as the crate's full square first, with CRATE inset on top, so it shows as the frame
    /// and the slats.
    /// </summary>
    public static readonly Color CRATE_DARK = Color.FromHex("#3E3022");
    public static readonly Color BARREL = Color.FromHex("#7A2E2E");
    public static readonly Color OUTLINE = Color.FromHex("#0D151E");

    public static readonly Color SKIN = Color.FromHex("#7BC06A");
    public static readonly Color SKIN_SHADE = Color.FromHex("#4E8A45");
    public static readonly Color SHIRT = Color.FromHex("#6A5A7A");
    public static readonly Color SHIRT_TORN = Color.FromHex("#514361");
    public static readonly Color TROUSERS = Color.FromHex("#3B4A5E");
    public static readonly Color EYE = Color.FromHex("#F2E94E");
    public static readonly Color MOUTH = Color.FromHex("#2A1416");

    public static readonly Color BLOOD = Color.FromHex("#B3261E");
    public static readonly Color BLOOD_DARK = Color.FromHex("#6E1212");
    public static readonly Color GOO = Color.FromHex("#8FD16F");
    public static readonly Color BRASS = Color.FromHex("#E0B04A");
    /// <summary>
    /// Lies under BRASS as a slightly larger shape and shows as the shaded edge of cartridge and
    /// casing.
    /// </summary>
    public static readonly Color BRASS_DARK = Color.FromHex("#9C7424");
    public static readonly Color COPPER = Color.FromHex("#C27A45");
    public static readonly Color SHADOW = Color.Black.WithAlpha(0.35f);
}
