/*
 * Names three vertical placements; Top, being 0, is the enum's default value.
 */
namespace KickDuel.Engine.Ui;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
