using System.Numerics;

namespace KickDuel.Engine.Input;

/// <summary>Input set by code: the headless host's source, driven by tests and simulations.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressedNext = [];
    private readonly HashSet<Key> _pressed = [];
    private string _typedNext = string.Empty;
    private string _clipboard = string.Empty;

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public float Wheel { get; set; }

    public string TypedText { get; private set; } = string.Empty;

    public void Poll()
    {
        _pressed.Clear();
        _pressed.UnionWith(_pressedNext);
        _pressedNext.Clear();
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
}
