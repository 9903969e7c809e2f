/*
 * Builds the settings popup: Row writes the captions on the left, Volume and the toggle put the
 * controls on the right, and KeyList fills the lower part with the key table. Build then passes
 * the controls to a PopupSetting, adds the clips and attaches it. The widgets start with fixed
 * values and none are read from stored settings here.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>The settings card: effects and music volume sliders, the fullscreen switch, and the keys.</summary>
public static partial class SettingsPopup
{
    public const string NAME = "PopupSetting";
    public const string SOUND_SLIDER = "SoundSlider";
    public const string MUSIC_SLIDER = "MusicSlider";
    public const string FULLSCREEN_TOGGLE = "FullscreenToggle";
    public const string CLOSE = "SettingsDone";

    private const float CARD_W = 640;
    /// <summary>
    /// Half of this, 320, is the distance from the card's middle to its edge, the room that the row
    /// offsets and the key table have to share.
    /// </summary>
    private const float CARD_H = 640;

    public static PopupSetting Build(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(NAME, ui, new Vector2(CARD_W, CARD_H), "Settings");
        // Heights count from the card's middle, upwards positive, and rows are 50 apart. A caption
        // and its control must get the same value to sit on one line.
        Row(card, "Sound effects", 215);
        var (sound, soundValue) = Volume(SOUND_SLIDER, card, 215);
        Row(card, "Music", 165);
        var (music, musicValue) = Volume(MUSIC_SLIDER, card, 165);
        Row(card, "Fullscreen", 115);
        var fullscreen = WidgetFactory.Toggle(FULLSCREEN_TOGGLE, card.Object, false, new Vector2(-UiStyle.Padding - 16, 115), Anchors.MiddleRight);
        fullscreen.Pivot = Anchors.MiddleRight;
        // The table grows downwards from here, so each added key entry brings it 27 units closer
        // to the Done button.
        KeyList(card, 62);
        var popup = new PopupSetting
        {
            m_soundSlider = sound,
            m_soundValue = soundValue,
            m_musicSlider = music,
            m_musicValue = musicValue,
            m_fullscreenToggle = fullscreen,
            m_BtnClose = ShellLayout.CardButton(CLOSE, card, "Done", ButtonStyle.Primary, 0),
            m_backCloses = true,
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// The object's name is made from the caption, so two rows with the same text would share a
    /// name.
    /// </summary>
    private static Label Row(Image card, string text, float y)
    {
        var label = WidgetFactory.Label(text + "Label", card.Object, text, UiStyle.BodySize, new Vector2(220, 40), new Vector2(UiStyle.Padding + 16, y), Anchors.MiddleLeft);
        label.Pivot = Anchors.MiddleLeft;
        label.HorizontalAlign = HorizontalAlign.Left;
        return label;
    }

    /// <summary>A 0…1 volume slider with its value in per cent to its right; one key press or push moves it a tenth.</summary>
    private static (Slider Slider, Label Value) Volume(string name, Image card, float y)
    {
        // The slider runs from 0 to 1 and starts at 1, which the fixed 100% text below matches.
        // Its right edge lies 80 units inside the padding; the 64 wide value begins at 72, so 8
        // units stay free between them.
        var slider = WidgetFactory.Slider(name, card.Object, 0, 1, 1, new Vector2(290, 32), new Vector2(-UiStyle.Padding - 80, y), Anchors.MiddleRight);
        slider.Pivot = Anchors.MiddleRight;
        slider.Step = 0.1f;
        var value = WidgetFactory.Label(name + "Value", card.Object, "100%", UiStyle.SmallSize + 2, new Vector2(64, 32), new Vector2(-UiStyle.Padding - 8, y), Anchors.MiddleRight);
        value.Pivot = Anchors.MiddleRight;
        value.HorizontalAlign = HorizontalAlign.Right;
        value.Color = UiStyle.TextSecondary;
        return (slider, value);
    }

    /// <summary>
    /// One left-aligned table cell: x is its left edge from the card's left side, y its vertical
    /// centre from the card's middle.
    /// </summary>
    private static Label Cell(Image card, string name, string text, float x, float y, float width, Color color, bool bold = false)
    {
        var label = WidgetFactory.Label(name, card.Object, text, UiStyle.SmallSize + 1, new Vector2(width, 26), new Vector2(x, y), Anchors.MiddleLeft, bold);
        label.Pivot = Anchors.MiddleLeft;
        label.HorizontalAlign = HorizontalAlign.Left;
        label.Color = color;
        return label;
    }
}
