using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>
/// Notices changes of the screen size. <see cref="OnScreenDraw"/> runs while the screen is drawn
/// (the game's draw pass calls it); a new width or height calls <see cref="OnResize"/>.
/// </summary>
public abstract class MGOnScreenResize : Behaviour
{
    /// <summary>Window width in pixels at the last resize; -1 before the first.</summary>
    public int m_nLastScreenWith = -1;
    /// <summary>Window height in pixels at the last resize; -1 before the first.</summary>
    public int m_nLastScreenHeight = -1;

    protected int ScreenWidth => Device.Renderer.Width;

    protected int ScreenHeight => Device.Renderer.Height;

    public virtual void OnScreenDraw()
    {
        if (ScreenWidth != m_nLastScreenWith || ScreenHeight != m_nLastScreenHeight)
        {
            OnResize();
        }
    }

    public virtual void OnResize()
    {
        m_nLastScreenWith = ScreenWidth;
        m_nLastScreenHeight = ScreenHeight;
    }

    public virtual void Reset()
    {
        m_nLastScreenWith = -1;
        m_nLastScreenHeight = -1;
    }
}
