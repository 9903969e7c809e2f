using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>The settings card: sound and music switches, and the control mode as a pair of toggles of which one is on.</summary>
public static class SettingsPopup
{
    public const string NAME = "PopupSetting";
    public const string SOUND_SWITCH = "SoundSwitch";
    public const string MUSIC_SWITCH = "MusicSwitch";
    public const string DRAG_TOGGLE = "DragToggle";
    public const string JOYSTICK_TOGGLE = "JoystickToggle";
    public const string CLOSE = "SettingsDone";

    public static PopupSetting Build(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(NAME, ui, new Vector2(560, 470), "Settings");
        Row(card, "Sound effects", 115);
        var sound = Switch(SOUND_SWITCH, card, 115);
        Row(card, "Music", 50);
        var music = Switch(MUSIC_SWITCH, card, 50);
        var heading = Row(card, "Controls", -15);
        heading.Color = UiStyle.TextSecondary;
        heading.FontSize = UiStyle.SmallSize;
        var popup = new PopupSetting
        {
            m_soundSwitch = sound,
            m_musicSwitch = music,
            m_BtnClose = ShellLayout.CardButton(CLOSE, card, "Done", ButtonStyle.Primary, 150),
        };
        var drag = ModeToggle<SettingDragToggle>(DRAG_TOGGLE, card, "Drag to aim", -70);
        var joystick = ModeToggle<SettingJoystickToggle>(JOYSTICK_TOGGLE, card, "Joystick", -125);
        drag.AddValueChangedListener(on =>
        {
            if (on)
            {
                popup.DragToggleChange(true);
                drag.ToogleChange(true);
                joystick.ToogleChange(false);
            }
        });
        joystick.AddValueChangedListener(on =>
        {
            if (on)
            {
                popup.JoytickToggleChange(true);
                joystick.ToogleChange(true);
                drag.ToogleChange(false);
            }
        });
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    private static Label Row(Image card, string text, float y)
    {
        var label = WidgetFactory.Label(text + "Label", card.Object, text, UiStyle.BodySize, new Vector2(320, 40), new Vector2(UiStyle.Padding + 16, y), Anchors.MiddleLeft);
        label.Pivot = Anchors.MiddleLeft;
        label.HorizontalAlign = HorizontalAlign.Left;
        return label;
    }

    /// <summary>A pill switch: the "On" look (green, knob right) and the "Off" look (grey, knob left).</summary>
    private static BaseSwitchButton Switch(string name, Image card, float y)
    {
        var track = WidgetFactory.Create<Image>(name, card.Object, new Vector2(92, 42), new Vector2(-UiStyle.Padding - 16, y), Anchors.MiddleRight);
        track.Pivot = Anchors.MiddleRight;
        track.Color = Color.Clear;
        var on = Look("On", track, UiStyle.Primary, 25, "ON", -14);
        var off = Look("Off", track, UiStyle.Disabled, -25, "OFF", 14);
        var button = track.Object.AddBehaviour<BaseSwitchButton>();
        button.on = on;
        button.off = off;
        return button;
    }

    private static SceneObject Look(string name, Image track, Color color, float knobX, string text, float textX)
    {
        var pill = WidgetFactory.Stretched<Image>(name, track.Object);
        pill.Color = color;
        pill.Shape = ImageShape.RoundedRect;
        pill.CornerRadius = 21;
        pill.BorderWidth = 1;
        pill.BorderColor = Color.White.WithAlpha(0.14f);
        pill.RaycastTarget = false;
        var knob = WidgetFactory.Image("Knob", pill.Object, new Vector2(34, 34), Color.White, ImageShape.Circle, new Vector2(knobX, 0));
        knob.Shadow = true;
        knob.RaycastTarget = false;
        var label = WidgetFactory.Label("Text", pill.Object, text, UiStyle.SmallSize, new Vector2(50, 24), new Vector2(textX, 0), bold: true);
        label.Color = Color.White.WithAlpha(0.9f);
        return pill.Object;
    }

    private static T ModeToggle<T>(string name, Image card, string text, float y)
        where T : ToggleButtonBase, new()
    {
        var toggle = WidgetFactory.Toggle(name, card.Object, false, new Vector2(-UiStyle.Padding - 30, y), Anchors.MiddleRight);
        toggle.Pivot = Anchors.MiddleRight;
        var label = WidgetFactory.Label(name + "Label", card.Object, text, UiStyle.BodySize, new Vector2(320, 40), new Vector2(UiStyle.Padding + 16, y), Anchors.MiddleLeft);
        label.Pivot = Anchors.MiddleLeft;
        label.HorizontalAlign = HorizontalAlign.Left;
        var control = new T { m_SwitchToggle = toggle, m_LblText = label };
        toggle.Object.Attach(control);
        return control;
    }
}
