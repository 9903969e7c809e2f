namespace KickDuel.Engine.Input;

/// <summary>One push of a stick or the d-pad.</summary>
public enum PadDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}
