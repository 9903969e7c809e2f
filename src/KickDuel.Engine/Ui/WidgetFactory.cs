/*
 * Builds widgets for screen layouts, each on a new scene object. Most methods go through Create,
 * which makes the object, adds the widget and places it by size, anchor and pivot; Dim goes
 * through Stretched, which leaves the extent to the parent. The widget-specific methods then set
 * look and starting content and return the widget, so a caller can go on adjusting it. Nothing is
 * stored here between calls.
 */
using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

/// <summary>
/// Short-hands for screen layouts: each makes a child object of <paramref name="parent"/> (a root
/// when none) with one widget in the house look. Position is the pivot's offset from the anchor
/// point, layout units, y up.
/// </summary>
public static class WidgetFactory
{
    public static T Create<T>(string name, SceneObject? parent, Vector2 size, Vector2 position = default, Vector2? anchor = null, Vector2? pivot = null)
        where T : Widget, new()
    {
        var obj = new SceneObject(name, parent);
        var widget = obj.AddBehaviour<T>();
        widget.Size = size;
        widget.Anchor = anchor ?? Anchors.Center;
        // The pivot follows the anchor unless one is given, so the anchor has to be set first. A
        // widget anchored to a parent's corner then has its own matching corner at that point, and
        // a zero position leaves it flush inside the parent.
        widget.Pivot = pivot ?? widget.Anchor;
        widget.Position = position;
        return widget;
    }

    /// <summary>A widget that fills its parent (a container, a full-screen drag area).</summary>
    public static T Stretched<T>(string name, SceneObject? parent, float margin = 0)
        where T : Widget, new()
    {
        var widget = new SceneObject(name, parent).AddBehaviour<T>();
        // Size, anchor, pivot and position are left at the widget's own defaults on this path.
        widget.Stretch = true;
        widget.StretchMargin = margin;
        return widget;
    }

    /// <summary>The 50 % black dim behind a popup card; it takes the pointer so nothing below is pressed.</summary>
    public static Image Dim(string name, SceneObject? parent)
    {
        var dim = Stretched<Image>(name, parent);
        dim.Color = UiStyle.Dim;
        return dim;
    }

    /// <summary>
    /// Takes no pivot, so Create uses the anchor for both: a panel anchored to the top edge hangs
    /// down from it.
    /// </summary>
    public static Image Panel(string name, SceneObject? parent, Vector2 size, Vector2 position = default, Vector2? anchor = null) =>
        Create<Image>(name, parent, size, position, anchor).ApplyPanelStyle();

    public static Image Image(string name, SceneObject? parent, Vector2 size, Graphics.Color color, ImageShape shape = ImageShape.Rect, Vector2 position = default, Vector2? anchor = null)
    {
        // The type argument is the widget class, not this method of the same name, because only
        // types are looked up there.
        var image = Create<Image>(name, parent, size, position, anchor);
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static Label Label(string name, SceneObject? parent, string text, float fontSize = UiStyle.BodySize, Vector2? size = null, Vector2 position = default, Vector2? anchor = null, bool bold = false)
    {
        // Without a size the box is 400 wide and one and a half font sizes high, so a font size of
        // 20 gives 400 by 30. A given size is used as it is, whatever the font size.
        var label = Create<Label>(name, parent, size ?? new Vector2(400, fontSize * 1.5f), position, anchor);
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        return label;
    }

    public static Button Button(string name, SceneObject? parent, string text, ButtonStyle style = ButtonStyle.Primary, Vector2? size = null, Vector2 position = default, Vector2? anchor = null)
    {
        var button = Create<Button>(name, parent, size ?? new Vector2(240, 64), position, anchor);
        button.Style = style;
        button.Text = text;
        return button;
    }

    public static Toggle Toggle(string name, SceneObject? parent, bool isOn, Vector2 position = default, Vector2? anchor = null)
    {
        var toggle = Create<Toggle>(name, parent, new Vector2(64, 34), position, anchor);
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static TextInput TextInput(string name, SceneObject? parent, string placeholder, Vector2? size = null, Vector2 position = default, Vector2? anchor = null, bool password = false, int maxLength = 0)
    {
        var input = Create<TextInput>(name, parent, size ?? new Vector2(400, 56), position, anchor);
        input.Placeholder = placeholder;
        input.IsPassword = password;
        input.MaxLength = maxLength;
        return input;
    }

    public static Slider Slider(string name, SceneObject? parent, float min, float max, float value, Vector2? size = null, Vector2 position = default, Vector2? anchor = null)
    {
        var slider = Create<Slider>(name, parent, size ?? new Vector2(280, 32), position, anchor);
        // The range goes in before the value, so the value is applied with the caller's limits in
        // place and not the slider's defaults.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
