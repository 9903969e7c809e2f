namespace KickDuel.Engine.Input;

/// <summary>The pointer went down on this object (or on a widget under it that does not take downs itself).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
