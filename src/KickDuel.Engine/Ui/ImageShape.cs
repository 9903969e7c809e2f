namespace KickDuel.Engine.Ui;

public enum ImageShape
{
    Rect,
    RoundedRect,
    Circle,

    /// <summary>A stroked circle or arc (a spinner turns it): see Image.RingThickness and Image.ArcDegrees.</summary>
    Ring,
}
