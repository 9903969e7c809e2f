namespace KickDuel.Engine.Input;

/// <summary>A drag was released over this object.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEvent e);
}
