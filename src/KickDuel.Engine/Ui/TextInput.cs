using System.Numerics;
using KickDuel.Engine.Input;

namespace KickDuel.Engine.Ui;

/// <summary>
/// A one-line text field. A click focuses it (the canvas gives the keyboard to the focused field
/// only); Tab moves to the next field in tree order, Shift+Tab back. Editing: typed text, Backspace,
/// Delete, Left/Right/Home/End (Shift selects), Ctrl+A, Ctrl+C/Ctrl+X (not when masked), Ctrl+V;
/// Enter runs <see cref="OnSubmit"/>. <see cref="MaxLength"/> caps the text; <see cref="IsPassword"/>
/// shows every character as <see cref="MaskChar"/>.
/// </summary>
public sealed partial class TextInput : Widget, IPointerDownHandler
{
    private string _text = string.Empty;
    private int _caret;
    private int _anchor;
    private double _blinkStart;
    private string _mask = string.Empty;

    public TextInput()
    {
        Size = new Vector2(400, 56);
        RaycastTarget = true;
    }

    public ActionList<string> OnValueChanged { get; } = new();

    public ActionList<string> OnSubmit { get; } = new();

    public string Placeholder { get; set; } = string.Empty;

    public bool Interactable { get; set; } = true;

    /// <summary>0 for no limit.</summary>
    public int MaxLength { get; set; }

    public bool IsPassword { get; set; }

    /// <summary>'•' by default; the backend's font must carry it (or use '*').</summary>
    public char MaskChar { get; set; } = '•';

    public float FontSize { get; set; } = UiStyle.BodySize;

    public ButtonVisualState State => WidgetState.Of(this, Interactable);

    public bool IsFocused => Object.World.Device is var d && ReferenceEquals(Canvas.Of(d).FocusedInput, this);

    /// <summary>Caret index into <see cref="Text"/>, 0..Length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
            RestartBlink();
        }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionLength => Math.Abs(_caret - _anchor);

    public string Text
    {
        get => _text;
        set
        {
            var old = _text;
            SetTextWithoutNotify(value);
            if (_text != old)
            {
                OnValueChanged.Invoke(_text);
            }
        }
    }

    /// <summary>What the field shows: the text, or the mask characters.</summary>
    public string DisplayText
    {
        get
        {
            if (!IsPassword)
            {
                return _text;
            }

            if (_mask.Length != _text.Length || (_mask.Length > 0 && _mask[0] != MaskChar))
            {
                _mask = new string(MaskChar, _text.Length);
            }

            return _mask;
        }
    }

    public void SetTextWithoutNotify(string? value)
    {
        value ??= string.Empty;
        if (MaxLength > 0 && value.Length > MaxLength)
        {
            value = value[..MaxLength];
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
    }

    public void Focus() => Canvas.Focus(this);

    public void Blur()
    {
        if (IsFocused)
        {
            Canvas.Focus(null);
        }
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        RestartBlink();
    }

    public override void OnDisabled() => Blur();

    internal void FocusChanged(bool focused)
    {
        if (focused)
        {
            _caret = _anchor = _text.Length;
            RestartBlink();
        }
        else
        {
            _anchor = _caret;
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!Interactable)
        {
            return;
        }

        Focus();
        CaretPosition = CaretIndexAt(ScreenToLocal(e.ScreenPosition).X);
    }

    private void RestartBlink() => _blinkStart = Object.World.Device.Time.Time;
}
