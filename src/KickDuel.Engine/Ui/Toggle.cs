/*
 * Keeps an on/off value and a knob position that follows it. Click and the IsOn setter change only
 * the value; OnFrame then slides _knob towards 0 or 1 over the next frames, and Draw derives both
 * the knob's place and the track colour from it. SetIsOnWithoutNotify and OnCreated set the knob
 * directly, so neither shows a slide.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;

namespace KickDuel.Engine.Ui;

/// <summary>
/// An on/off switch. A click flips it; <see cref="OnValueChanged"/> runs only when the value really
/// changes (setting the same value again runs nothing). <see cref="SetIsOnWithoutNotify"/> runs nothing.
/// </summary>
public sealed class Toggle : Widget, IPointerDownHandler, IPointerClickHandler
{
    /// <summary>
    /// Time for the full way from 0 to 1; a frame of 0.03 s moves the knob by 0.25.
    /// </summary>
    private const float KnobTravelSeconds = 0.12f;
    private bool _isOn;
    /// <summary>
    /// Drawn position, 0 for off to 1 for on; it lags behind _isOn during a slide.
    /// </summary>
    private float _knob;

    public Toggle()
    {
        Size = new Vector2(64, 34);
        RaycastTarget = true;
    }

    public ActionList<bool> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public Color OnColor { get; set; } = UiStyle.Primary;

    public Color OffColor { get; set; } = UiStyle.Disabled;

    public bool IsHovered => IsActiveAndEnabled && Object.World.Device.Pointer.IsHovering(Object);

    public ButtonVisualState State => WidgetState.Of(this, Interactable);

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            // Stored before the callbacks run, so a listener that reads IsOn sees the new value.
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        _knob = value ? 1 : 0;
    }

    public override void OnCreated() => _knob = _isOn ? 1 : 0;

    public override void OnFrame()
    {
        var target = _isOn ? 1f : 0f;
        var step = Time.DeltaTime / KnobTravelSeconds;
        // Min and Max stop the knob at the target however long the frame was. A knob already there
        // takes the second branch and stays put.
        _knob = _knob < target ? MathF.Min(target, _knob + step) : MathF.Max(target, _knob - step);
    }

    // Takes the press, so the held look belongs to this switch.
    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();

    /// <summary>Flips the switch as a click would (nothing when not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            IsOn = !IsOn;
        }
    }

    protected override void Draw(WidgetPainter painter)
    {
        var r = painter.Bounds;
        var radius = r.Height / 2;
        var track = Color.Lerp(OffColor, OnColor, _knob);
        track = State switch
        {
            ButtonVisualState.Hover => track.Lighten(UiStyle.HoverLighten),
            ButtonVisualState.Pressed => track.Lighten(-UiStyle.PressedDarken),
            _ => track,
        };

        var fade = Interactable ? 1f : 0.5f;
        painter.FillRoundedRect(r, radius, track.Faded(fade));
        painter.StrokeRoundedRect(r, radius, 1, Color.White.WithAlpha(0.14f * fade));
        var inset = 3f;
        var knobR = radius - inset;
        // Keeps the same gap at both ends: at 64 × 34 the radius is 17 and the knob's 14, so its
        // centre runs from 17 to 47.
        var x = r.X + inset + knobR + (_knob * (r.Width - (2 * (inset + knobR))));
        var c = new Vector2(x, r.Y + radius);
        painter.FillCircle(c + new Vector2(0, 1.5f), knobR, Color.Black.WithAlpha(0.25f * fade));
        painter.FillCircle(c, knobR, Color.White.Faded(fade));
        if (HasKeyFocus && Interactable)
        {
            painter.FocusRing(r, radius);
        }
    }
}
