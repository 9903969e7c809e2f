namespace KickDuel.Engine.Input;

/// <summary>The gamepad buttons the game reads, named by their place on an Xbox-style pad.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button: act.</summary>
    A,

    /// <summary>The right face button: back.</summary>
    B,

    Start,
    DpadLeft,
    DpadRight,
    DpadUp,
    DpadDown,
}
