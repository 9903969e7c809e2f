/*
 * The look a button is drawn in, one at a time.
 */
namespace KickDuel.Engine.Ui;

public enum ButtonVisualState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
