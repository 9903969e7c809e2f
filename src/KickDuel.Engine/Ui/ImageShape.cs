namespace KickDuel.Engine.Ui;

public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,
}
