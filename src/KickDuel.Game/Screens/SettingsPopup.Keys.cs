/*
 * Holds the controls table of the settings card as data and draws it with the Cell helper of the
 * same class. The entries are display text only, so changing one does not change a key binding.
 */
using System.Collections.Immutable;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Screens;

public static partial class SettingsPopup
{
    public const string KEY_LIST = "KeyList";

    /// <summary>What each key and gamepad button does, as the card lists it: action, keyboard, gamepad.</summary>
    public static ImmutableArray<(string Action, string Keyboard, string Gamepad)> KEYS { get; } =
    [
        ("Aim left / top / right", "1 2 3, or Left Up Right", "Stick or d-pad"),
        ("Shoot, save, press", "Space or Enter", "A"),
        ("Sumo tap", "Space", "A"),
        ("Move between buttons", "Tab, arrows", "Stick or d-pad"),
        ("Slider", "Left / Right", "Left / Right"),
        ("Close, back", "Esc", "B"),
        ("Leave the match", "Esc", "Start"),
        ("Fullscreen", "F11 or Alt+Enter", "-"),
    ];

    /// <summary>
    /// Cells are 26 high, so rows stay 1 unit apart.
    /// </summary>
    private const float ROW_H = 27;

    /// <summary>The key table from <paramref name="top"/> down: a heading row, then one row per entry.</summary>
    private static void KeyList(Image card, float top)
    {
        // Left edges and widths of the three columns. The second ends at 450, where the third
        // begins, and the third ends at 620 on a 640 wide card.
        float[] x = [UiStyle.Padding + 16, 250, 450];
        float[] w = [230, 200, 170];
        string[] heads = ["Controls", "Keyboard", "Gamepad"];
        for (var c = 0; c < heads.Length; c++)
        {
            Cell(card, KEY_LIST + "Head" + c, heads[c], x[c], top, w[c], UiStyle.TextSecondary, bold: true);
        }

        for (var r = 0; r < KEYS.Length; r++)
        {
            // The extra row skips the heading: with top at 62 the first entry is at 35 and the
            // eighth at -154.
            var y = top - ((r + 1) * ROW_H);
            var (action, keyboard, gamepad) = KEYS[r];
            Cell(card, KEY_LIST + r + "Action", action, x[0], y, w[0], UiStyle.TextSecondary);
            Cell(card, KEY_LIST + r + "Keyboard", keyboard, x[1], y, w[1], UiStyle.Text);
            Cell(card, KEY_LIST + r + "Gamepad", gamepad, x[2], y, w[2], UiStyle.Text);
        }
    }
}
