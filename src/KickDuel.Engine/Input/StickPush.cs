using System.Numerics;

namespace KickDuel.Engine.Input;

/// <summary>
/// Turns a stick into pushes, one per push: a direction counts once when the stick leans past
/// <see cref="PushAt"/> along it, and again only after the stick came back under <see cref="ReleaseAt"/>.
/// The gap between the two is the dead zone and keeps a shaky thumb from repeating the push.
/// </summary>
public sealed class StickPush
{
    public const float PushAt = 0.6f;
    public const float ReleaseAt = 0.3f;

    private PadDirection _held;

    /// <summary>Once a frame with the stick (x right, y up, each −1…1); the direction pushed in this frame, else None.</summary>
    public PadDirection Update(Vector2 stick)
    {
        if (float.IsNaN(stick.X) || float.IsNaN(stick.Y))
        {
            stick = Vector2.Zero;
        }

        if (_held != PadDirection.None && Along(stick, _held) < ReleaseAt)
        {
            _held = PadDirection.None;
        }

        if (_held != PadDirection.None)
        {
            return PadDirection.None;
        }

        var leaning = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X < 0 ? PadDirection.Left : PadDirection.Right)
            : (stick.Y < 0 ? PadDirection.Down : PadDirection.Up);
        if (Along(stick, leaning) < PushAt)
        {
            return PadDirection.None;
        }

        _held = leaning;
        return leaning;
    }

    private static float Along(Vector2 stick, PadDirection direction) => direction switch
    {
        PadDirection.Left => -stick.X,
        PadDirection.Right => stick.X,
        PadDirection.Up => stick.Y,
        PadDirection.Down => -stick.Y,
        _ => 0,
    };
}
