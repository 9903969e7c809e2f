using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;


/// <summary>
/// A pressable rounded button with a caption label (a child object named "Label", made with the
/// button). A click is a press and a release both on the button; it runs <see cref="OnClick"/> in
/// the order the actions were added, only while <see cref="Interactable"/>.
/// </summary>
public sealed class Button : Widget, IPointerDownHandler, IPointerClickHandler
{
    private Label? _label;

    public Button()
    {
        Size = new Vector2(240, 64);
        RaycastTarget = true;
    }

    public ActionList OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public ButtonStyle Style { get; set; } = ButtonStyle.Primary;

    /// <summary>Replaces the style's background colour (hover, pressed and disabled still derive from it).</summary>
    public Color? CustomColor { get; set; }

    public float CornerRadius { get; set; } = UiStyle.ButtonRadius;

    /// <summary>An optional picture drawn left of the caption (or centred without one).</summary>
    public Picture? Icon { get; set; }

    public Label Label => _label ?? throw new InvalidOperationException("Button is not attached.");

    public string Text
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public bool IsHovered => IsActiveAndEnabled && Object.World.Device.Pointer.IsHovering(Object);

    /// <summary>The press being held started on this button.</summary>
    public bool IsHeld => Interactable && IsActiveAndEnabled && Object.World.Device.Pointer is { IsDown: true } p && ReferenceEquals(p.PressObject, Object);

    /// <summary>Holds the keyboard focus (drawn as a ring while it can be pressed).</summary>
    public bool IsFocused => HasKeyFocus;

    public ButtonVisualState State => WidgetState.Of(this, Interactable);

    public override void OnCreated()
    {
        var obj = new SceneObject("Label", Object);
        _label = obj.AddBehaviour<Label>();
        _label.Stretch = true;
        _label.StretchMargin = 4;
        _label.Bold = true;
        _label.FontSize = UiStyle.BodySize;
    }

    /// <summary>Runs the click list as a click would (nothing when not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke();
        }
    }

    // Takes the press, so the held look and the click belong to this button.
    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    public Color BaseColor => CustomColor ?? Style switch
    {
        ButtonStyle.Secondary => UiStyle.Secondary,
        ButtonStyle.Danger => UiStyle.Danger,
        ButtonStyle.Text => Color.Clear,
        _ => UiStyle.Primary,
    };

    /// <summary>The background of the current state: hover 10 % lighter, pressed 12 % darker, disabled slate.</summary>
    public Color BackgroundColor => State switch
    {
        ButtonVisualState.Disabled => Style == ButtonStyle.Text ? Color.Clear : UiStyle.Disabled,
        ButtonVisualState.Hover => BaseColor.Lighten(UiStyle.HoverLighten),
        ButtonVisualState.Pressed => BaseColor.Lighten(-UiStyle.PressedDarken),
        _ => BaseColor,
    };

    public override void OnFrame()
    {
        // The caption follows the state; the label draws itself after the button (it is a child).
        if (_label is null)
        {
            return;
        }

        var text = Style == ButtonStyle.Text ? UiStyle.Accent : UiStyle.Text;
        text = State switch
        {
            ButtonVisualState.Disabled => text.Faded(0.5f),
            ButtonVisualState.Hover when Style == ButtonStyle.Text => text.Lighten(UiStyle.HoverLighten),
            ButtonVisualState.Pressed when Style == ButtonStyle.Text => text.Lighten(-UiStyle.PressedDarken),
            _ => text,
        };
        _label.Color = text;
    }

    protected override void Draw(WidgetPainter painter)
    {
        var r = painter.Bounds;
        var state = State;
        if (Style != ButtonStyle.Text)
        {
            if (state != ButtonVisualState.Pressed && state != ButtonVisualState.Disabled)
            {
                painter.FillRoundedRect(new Rect(r.X, r.Y + 3, r.Width, r.Height), CornerRadius, Color.Black.WithAlpha(0.28f));
            }

            var bg = BackgroundColor;
            var body = state == ButtonVisualState.Pressed ? new Rect(r.X, r.Y + 2, r.Width, r.Height - 2) : r;
            painter.FillRoundedRect(body, CornerRadius, bg);
            painter.StrokeRoundedRect(body, CornerRadius, 1, Color.White.WithAlpha(state == ButtonVisualState.Disabled ? 0.05f : 0.14f));
        }
        else if (state == ButtonVisualState.Hover || state == ButtonVisualState.Pressed)
        {
            var underline = r.Y + (r.Height / 2) + (Label.FontSize * 0.6f);
            var w = painter.MeasureText(Label.Text, Label.FontSize, Label.Bold).X;
            var x = r.X + ((r.Width - w) / 2);
            painter.Line(new Vector2(x, underline), new Vector2(x + w, underline), 1.5f, Label.Color);
        }

        if (IsFocused && state != ButtonVisualState.Disabled)
        {
            painter.FocusRing(r, CornerRadius);
        }

        if (Icon is { } icon)
        {
            var side = r.Height * 0.55f;
            var hasText = Label.Text.Length > 0;
            var textW = hasText ? painter.MeasureText(Label.Text, Label.FontSize, Label.Bold).X + 12 : 0;
            var x = r.X + ((r.Width - side - textW) / 2);
            var tint = state == ButtonVisualState.Disabled ? Color.White.WithAlpha(0.5f) : Color.White;
            painter.DrawPicture(icon, new Rect(x, r.Y + ((r.Height - side) / 2), side, side), tint);
            Label.Position = new Vector2(hasText ? (side + 12) / 2 : 0, Label.Position.Y);
        }
    }
}
