using System.Numerics;
using System.Text;
using KickDuel.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// The window's mouse and keyboard. Raylib refreshes its state at the end of each drawn frame;
/// <see cref="Poll"/> only collects the characters typed since then.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder _typed = new();

    public Vector2 PointerPosition => GetMousePosition();

    public bool PointerDown => IsMouseButtonDown(MouseButton.Left);

    public float Wheel => GetMouseWheelMove();

    public string TypedText { get; private set; } = string.Empty;

    public void Poll()
    {
        _typed.Clear();
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF))
            {
                _typed.Append(char.ConvertFromUtf32(c));
            }
        }

        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }

    public bool IsKeyDown(Key key) => KeyMap.ToRaylib(key) is var k && k != KeyboardKey.Null && Raylib.IsKeyDown(k);

    public bool WasKeyPressed(Key key)
    {
        var k = KeyMap.ToRaylib(key);
        if (k == KeyboardKey.Null)
        {
            return false;
        }

        // Alt+Enter belongs to the window (fullscreen), not to a focused form.
        if (k == KeyboardKey.Enter && AltDown())
        {
            return false;
        }

        return IsKeyPressed(k) || IsKeyPressedRepeat(k);
    }

    public string GetClipboard() => GetClipboardText_() ?? string.Empty;

    public void SetClipboard(string text) => SetClipboardText(text);

    internal static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
