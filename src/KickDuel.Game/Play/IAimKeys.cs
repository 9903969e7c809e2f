namespace KickDuel.Game.Play;

/// <summary>A screen part that aims by key: spots as seen on screen, from the left (0 left, 1 top, 2 right).</summary>
public interface IAimKeys
{
    public const int SCREEN_LEFT = 0;
    public const int SCREEN_TOP = 1;
    public const int SCREEN_RIGHT = 2;

    /// <summary>False when aiming is not open or there is no such spot.</summary>
    bool AimAt(int screenSlot);
}
