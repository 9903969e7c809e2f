/*
 * Writes pointer events as "tag:event" strings, so a test can compare the exact order of calls;
 * probes given the same list interleave their entries in it.
 */
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests.Ui;

/// <summary>A game-written control that journals every pointer event it gets.</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IDropHandler
{
    /// <summary>
    /// Settable so that several probes can share one list, which is what makes their relative order
    /// visible.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "";

    /// <summary>
    /// Grows in OnDrag alone; the begin, end and drop events leave it unchanged.
    /// </summary>
    public System.Numerics.Vector2 DragSum { get; private set; }

    public void OnPointerDown(PointerEvent e) => Journal.Add($"{Tag}:down");

    public void OnPointerUp(PointerEvent e) => Journal.Add($"{Tag}:up");

    public void OnPointerEnter(PointerEvent e) => Journal.Add($"{Tag}:enter");

    public void OnPointerExit(PointerEvent e) => Journal.Add($"{Tag}:exit");

    public void OnBeginDrag(PointerEvent e) => Journal.Add($"{Tag}:begin");

    public void OnDrag(PointerEvent e)
    {
        DragSum += e.Delta;
        Journal.Add($"{Tag}:drag");
    }

    public void OnEndDrag(PointerEvent e) => Journal.Add($"{Tag}:end");

    public void OnDrop(PointerEvent e) => Journal.Add($"{Tag}:drop");
}
