namespace KickDuel.Engine.Input;

/// <summary>
/// Drags that start on this object: begin once the pointer has moved past the router's threshold,
/// then every frame it moves, then end on release. The object keeps the drag even when the
/// pointer leaves it.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e)
    {
    }

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e)
    {
    }
}
