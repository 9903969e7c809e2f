/*
 * Holds the sizes and colours that widgets use as property defaults and while drawing. Sizes are
 * constants, compiled into each assembly that uses them, so a changed one reaches another assembly
 * only when that is rebuilt; colours are static fields read at run time.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;

/// <summary>The house look: colours, type sizes and spacing every screen shares.</summary>
public static class UiStyle
{
    public const float TitleSize = 48;
    public const float HeadingSize = 32;
    public const float BodySize = 22;
    public const float SmallSize = 16;
    public const float CountdownSize = 160;
    public const float WordmarkSize = 72;
    public const float Padding = 24;
    public const float PanelRadius = 16;
    public const float ButtonRadius = 12;
    /// <summary>
    /// TextInput draws its focus ring 3 units outside the field and adds 3 to this radius, giving
    /// 13, so the corners stay parallel.
    /// </summary>
    public const float FieldRadius = 10;

    public static readonly Color Panel = Color.FromHex("#101826", 0.88f);
    public static readonly Color PanelBorder = Color.White.WithAlpha(0.12f);
    public static readonly Color Shadow = Color.Black.WithAlpha(0.35f);
    public static readonly Color Dim = Color.Black.WithAlpha(0.5f);
    public static readonly Color Primary = Color.FromHex("#27AE60");
    public static readonly Color Secondary = Color.FromHex("#2D3A4F");
    public static readonly Color Danger = Color.FromHex("#C0392B");
    /// <summary>
    /// Also the default track colour of a Toggle that is off, even one that can be used.
    /// </summary>
    public static readonly Color Disabled = Color.FromHex("#3A4656");
    public static readonly Color Text = Color.White;
    public static readonly Color TextSecondary = Color.FromHex("#AFC2D6");
    public static readonly Color TextError = Color.FromHex("#FF8A80");
    public static readonly Color Accent = Color.FromHex("#56CCF2");
    public static readonly Color You = Color.FromHex("#2F80ED");
    public static readonly Color Opponent = Color.FromHex("#EB5757");
    public static readonly Color Gold = Color.FromHex("#F2C94C");
    public static readonly Color Field = Color.FromHex("#0B1422", 0.92f);
    public static readonly Color FieldBorder = Color.White.WithAlpha(0.2f);

    /// <summary>Hover is 10 % lighter, pressed 12 % darker.</summary>
    public const float HoverLighten = 0.10f;
    /// <summary>
    /// Kept positive; callers negate it and pass it to Lighten.
    /// </summary>
    public const float PressedDarken = 0.12f;
}
