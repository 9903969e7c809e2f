namespace KickDuel.Engine.Input;

/// <summary>The pointer left this object and all of its widgets.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
