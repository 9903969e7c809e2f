namespace KickDuel.Engine.Input;

/// <summary>The pointer came over this object or one of its widgets.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}
