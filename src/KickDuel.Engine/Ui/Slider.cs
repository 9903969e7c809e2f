using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Input;

namespace KickDuel.Engine.Ui;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/>: a press jumps the
/// knob to the pointer and a drag moves it. <see cref="OnValueChanged"/> runs only on a change.
/// </summary>
public sealed class Slider : Widget, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1;

    public Slider()
    {
        Size = new Vector2(280, 32);
        RaycastTarget = true;
    }

    public ActionList<float> OnValueChanged { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool WholeNumbers { get; set; }

    /// <summary>How far one key press or gamepad push moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>Pressed while the knob is held, on the track or off it.</summary>
    public ButtonVisualState State => WidgetState.Of(this, Interactable, pressedOffWidget: true);

    public Color FillColor { get; set; } = UiStyle.Primary;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (_value != old)
            {
                OnValueChanged.Invoke(_value);
            }
        }
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (Math.Clamp(value, 0, 1) * (_max - _min));
    }

    public void SetValueWithoutNotify(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        _value = WholeNumbers ? MathF.Round(value) : value;
    }

    /// <summary>Moves the value by <paramref name="steps"/> of <see cref="Step"/> (negative: toward the minimum); nothing when not interactable.</summary>
    public void Nudge(int steps)
    {
        if (Interactable && IsActiveAndEnabled)
        {
            // Rounded to the step, so ten pushes from 0.3 land on 1 exactly and not on 0.99999.
            var next = _value + (steps * Step);
            Value = Step > 0 ? MathF.Round(next / Step) * Step : next;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e);

    void IDragHandler.OnDrag(PointerEvent e) => SetFromPointer(e);

    protected override void Draw(WidgetPainter painter)
    {
        var r = painter.Bounds;
        var knobR = MathF.Min(r.Height / 2, 12);
        var trackH = MathF.Max(4, r.Height * 0.22f);
        var left = r.X + knobR;
        var width = r.Width - (2 * knobR);
        var y = r.Y + (r.Height / 2);
        var fade = Interactable ? 1f : 0.5f;
        var state = State;
        var (fill, knob) = state switch
        {
            ButtonVisualState.Hover => (FillColor.Lighten(UiStyle.HoverLighten), knobR + 1),
            ButtonVisualState.Pressed => (FillColor.Lighten(-UiStyle.PressedDarken), knobR + 2),
            _ => (FillColor, knobR),
        };
        painter.FillRoundedRect(new Rect(left, y - (trackH / 2), width, trackH), trackH / 2, UiStyle.Secondary.Faded(fade));
        var x = left + (NormalizedValue * width);
        painter.FillRoundedRect(new Rect(left, y - (trackH / 2), x - left, trackH), trackH / 2, fill.Faded(fade));
        painter.FillCircle(new Vector2(x, y + 1.5f), knob, Color.Black.WithAlpha(0.25f * fade));
        painter.FillCircle(new Vector2(x, y), knob, Color.White.Faded(fade));
        if (HasKeyFocus && Interactable)
        {
            painter.FocusRing(r, r.Height / 2);
        }
    }

    private void SetFromPointer(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }

        var local = ScreenToLocal(e.ScreenPosition);
        var size = LayoutSize;
        var knobR = MathF.Min(size.Y / 2, 12);
        var width = size.X - (2 * knobR);
        if (width > 0 && !float.IsNaN(local.X))
        {
            NormalizedValue = (local.X - knobR) / width;
        }
    }
}
