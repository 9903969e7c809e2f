/*
 * Answers key questions for one frame: Direction asks Pressed about the arrows in turn, and a
 * closed gate makes every answer no.
 */
using KickDuel.Engine.Input;

namespace KickDuel.Game.Play;

public sealed partial class KeyboardPlay
{
    /// <summary>This frame's keys, or none while a text field has them.</summary>
    private readonly struct Keys(IInputSource input, bool open)
    {
        public bool Pressed(Key key) => open && input.WasKeyPressed(key);

        /// <summary>
        /// Left and Up in the same frame give Left, as the first match wins.
        /// </summary>
        public PadDirection Direction() =>
            Pressed(Key.Left) ? PadDirection.Left
            : Pressed(Key.Right) ? PadDirection.Right
            : Pressed(Key.Up) ? PadDirection.Up
            : Pressed(Key.Down) ? PadDirection.Down
            : PadDirection.None;
    }
}
