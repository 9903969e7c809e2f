using System.Numerics;

namespace KickDuel.Engine.Input;

/// <summary>Input set by code: the headless host's source, driven by tests and simulations.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressedNext = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<GamepadButton> _padNext = [];
    private readonly HashSet<GamepadButton> _pad = [];
    private string _typedNext = string.Empty;
    private string _clipboard = string.Empty;
    private Vector2 _stick;

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public float Wheel { get; set; }

    public string TypedText { get; private set; } = string.Empty;

    public void Poll()
    {
        _pressed.Clear();
        _pressed.UnionWith(_pressedNext);
        _pressedNext.Clear();
        _pad.Clear();
        _pad.UnionWith(_padNext);
        _padNext.Clear();
        TypedText = _typedNext;
        _typedNext = string.Empty;
    }

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>The key reads as pressed in the next frame.</summary>
    public void Press(Key key) => _pressedNext.Add(key);

    public void Hold(Key key, bool down)
    {
        if (down)
        {
            _down.Add(key);
        }
        else
        {
            _down.Remove(key);
        }
    }

    public void Type(string text) => _typedNext += text;

    public string GetClipboard() => _clipboard;

    public void SetClipboard(string text) => _clipboard = text;

    /// <summary>A scripted gamepad is plugged in; pressing one of its buttons or leaning its stick plugs it in too.</summary>
    public bool IsGamepadAvailable { get; set; }

    /// <summary>Where the scripted left stick leans (x right, y up); it stays there until set again.</summary>
    public Vector2 GamepadStick
    {
        get => _stick;
        set
        {
            IsGamepadAvailable = true;
            _stick = value;
        }
    }

    public bool WasGamepadPressed(GamepadButton button) => IsGamepadAvailable && _pad.Contains(button);

    /// <summary>The gamepad button reads as pressed in the next frame.</summary>
    public void Press(GamepadButton button)
    {
        IsGamepadAvailable = true;
        _padNext.Add(button);
    }
}
