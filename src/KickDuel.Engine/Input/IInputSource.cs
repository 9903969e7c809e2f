using System.Numerics;

namespace KickDuel.Engine.Input;

/// <summary>The backend's input: the pointer in window pixels, keys, typed text, the clipboard and the first gamepad.</summary>
public interface IInputSource
{
    /// <summary>Refreshes the state for a new frame.</summary>
    void Poll();

    Vector2 PointerPosition { get; }

    /// <summary>The primary button (or touch) is held.</summary>
    bool PointerDown { get; }

    float Wheel { get; }

    bool IsKeyDown(Key key);

    /// <summary>Pressed in this frame, auto-repeat included.</summary>
    bool WasKeyPressed(Key key);

    /// <summary>Characters typed since the last poll.</summary>
    string TypedText { get; }

    string GetClipboard();

    void SetClipboard(string text);

    /// <summary>A gamepad is connected; the game reads the first one.</summary>
    bool IsGamepadAvailable => false;

    /// <summary>The button went down in this frame.</summary>
    bool WasGamepadPressed(GamepadButton button) => false;

    /// <summary>The left stick, x right and y up, each −1…1; raw, without a dead zone.</summary>
    Vector2 GamepadStick => Vector2.Zero;
}
