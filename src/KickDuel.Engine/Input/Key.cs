/*
 * Gives input sources and their callers one shared set of key names.
 */
namespace KickDuel.Engine.Input;

/// <summary>The keys the game reads.</summary>
public enum Key
{
    /// <summary>
    /// The zero value, so an unset Key names no key.
    /// </summary>
    None,
    Enter,
    Escape,
    Space,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    One,
    Two,
    Three,
    A,
    C,
    V,
    X,
    F11,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    LeftAlt,
    RightAlt,
}
