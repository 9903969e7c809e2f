namespace KickDuel.Engine.Input;

/// <summary>Down and up both on this object: a click, as common toolkits have it (fires on the release).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
