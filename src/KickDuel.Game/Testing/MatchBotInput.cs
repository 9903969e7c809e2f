using System.Numerics;
using KickDuel.Engine.Input;

namespace KickDuel.Game.Testing;

/// <summary>
/// The window's own input with the bot's hand in place of the mouse: pointer from the bot, keys, wheel,
/// gamepad and clipboard from the window, typed text from both.
/// </summary>
public sealed class MatchBotInput(IInputSource window, MatchBot bot) : IInputSource
{
    public MatchBot Bot => bot;

    public Vector2 PointerPosition => bot.PointerPosition;

    public bool PointerDown => bot.PointerDown;

    public float Wheel => window.Wheel;

    public string TypedText { get; private set; } = string.Empty;

    public void Poll()
    {
        window.Poll();
        bot.Step();
        var typed = bot.TakeTyped();
        TypedText = typed.Length == 0 ? window.TypedText : window.TypedText + typed;
    }

    public bool IsKeyDown(Key key) => window.IsKeyDown(key);

    public bool WasKeyPressed(Key key) => window.WasKeyPressed(key);

    public bool IsGamepadAvailable => window.IsGamepadAvailable;

    public Vector2 GamepadStick => window.GamepadStick;

    public bool WasGamepadPressed(GamepadButton button) => window.WasGamepadPressed(button);

    public string GetClipboard() => window.GetClipboard();

    public void SetClipboard(string text) => window.SetClipboard(text);
}
