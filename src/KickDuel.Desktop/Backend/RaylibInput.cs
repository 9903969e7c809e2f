/*
 * Answers the engine's input queries from raylib's current state, translating keys and buttons on
 * the way and reading pad 0 as the gamepad. Typed text is the exception, since it is stored: Poll
 * drains raylib's character queue into TypedText, which holds until the next Poll. A second Poll
 * in the same frame would therefore replace the text with an empty string.
 */
using System.Numerics;
using System.Text;
using KickDuel.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PadButton = KickDuel.Engine.Input.GamepadButton;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// The window's mouse, keyboard and first gamepad. Raylib refreshes its state at the end of each drawn frame;
/// <see cref="Poll"/> only collects the characters typed since then.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;

    private readonly StringBuilder _typed = new();

    public Vector2 PointerPosition => GetMousePosition();

    public bool PointerDown => IsMouseButtonDown(MouseButton.Left);

    public float Wheel => GetMouseWheelMove();

    public string TypedText { get; private set; } = string.Empty;

    public void Poll()
    {
        _typed.Clear();
        // Each call takes one code point off raylib's queue and 0 means it is empty, so the loop
        // collects everything typed.
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            // Drops control characters below 0x20. Surrogates and values above 0x10FFFF must not
            // pass, as ConvertFromUtf32 throws on them; 0x1F600 passes and is appended as two
            // chars.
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

        // The repeat test makes a held key count as pressed again at intervals, so holding
        // Backspace keeps acting.
        return IsKeyPressed(k) || IsKeyPressedRepeat(k);
    }

    public string GetClipboard() => GetClipboardText_() ?? string.Empty;

    public void SetClipboard(string text) => SetClipboardText(text);

    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(Pad);

    // Raylib reports the stick's y down; the game reads it up.
    public Vector2 GamepadStick => IsGamepadAvailable
        ? new Vector2(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
        : Vector2.Zero;

    public bool WasGamepadPressed(PadButton button) => IsGamepadAvailable && IsGamepadButtonPressed(Pad, ToRaylib(button));

    internal static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>
    /// Face buttons are matched by position: A is the bottom one and B the right one.
    /// </summary>
    private static Raylib_cs.GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        PadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        PadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        PadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        PadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        PadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        _ => Raylib_cs.GamepadButton.Unknown,
    };
}
