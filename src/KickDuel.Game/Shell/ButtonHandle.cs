using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>Base of press-reacting controls: the click fires on the press, not on the release.</summary>
public abstract class ButtonHandle : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    public virtual void OnClick()
    {
    }

    public virtual void PointerEnter()
    {
    }

    public virtual void PointerExit()
    {
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => OnClick();

    void IPointerEnterHandler.OnPointerEnter(PointerEvent e) => PointerEnter();

    void IPointerExitHandler.OnPointerExit(PointerEvent e) => PointerExit();
}
