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
public sealed partial class Button : Widget, IPointerDownHandler, IPointerClickHandler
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
    public bool IsFocused => IsActiveAndEnabled && ReferenceEquals(Canvas.FocusedButton, this);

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
}
