using KickDuel.Engine.Input;

namespace KickDuel.Game.Play;

/// <summary>What the gamepad asked for in one frame: a direction (d-pad or one push of the stick), act, back, the exit question.</summary>
public readonly record struct PadPress(PadDirection Direction, bool Act, bool Back, bool Start)
{
    /// <summary>Reads the first gamepad; <paramref name="stick"/> is read every frame, so a push counts once.</summary>
    public static PadPress Read(IInputSource input, StickPush stick)
    {
        var pushed = stick.Update(input.GamepadStick);
        if (!input.IsGamepadAvailable)
        {
            return default;
        }

        var direction = input.WasGamepadPressed(GamepadButton.DpadLeft) ? PadDirection.Left
            : input.WasGamepadPressed(GamepadButton.DpadRight) ? PadDirection.Right
            : input.WasGamepadPressed(GamepadButton.DpadUp) ? PadDirection.Up
            : input.WasGamepadPressed(GamepadButton.DpadDown) ? PadDirection.Down
            : pushed;
        return new PadPress(direction, input.WasGamepadPressed(GamepadButton.A), input.WasGamepadPressed(GamepadButton.B), input.WasGamepadPressed(GamepadButton.Start));
    }
}
