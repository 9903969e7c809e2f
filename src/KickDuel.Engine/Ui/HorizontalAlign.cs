/*
 * Where text sits across its box; Label defaults to Center.
 */
namespace KickDuel.Engine.Ui;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}
