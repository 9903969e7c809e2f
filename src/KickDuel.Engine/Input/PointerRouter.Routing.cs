using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Input;

public sealed partial class PointerRouter
{
    private readonly List<SceneObject> _hover = [];
    private readonly List<SceneObject> _hoverNext = [];
    private readonly List<Behaviour> _targets = [];
    private SceneObject? _down;
    private SceneObject? _click;
    private SceneObject? _drag;
    private Vector2 _pressAt;

    private void Route(Canvas canvas)
    {
        canvas.RebuildTree();
        HitObject = HitTest(canvas.Tree.Nodes, ScreenPosition);
        FillEvent();
        UpdateHover();
        if (PressedThisFrame)
        {
            Press(canvas);
        }
        else if (IsDown)
        {
            Hold();
        }

        if (ReleasedThisFrame)
        {
            Release();
        }
    }

    /// <summary>
    /// The top-most widget object a press at that window pixel would reach now, by the same test the
    /// routing uses; none when nothing there takes the pointer.
    /// </summary>
    public SceneObject? WidgetAt(Vector2 screen)
    {
        var canvas = Canvas.Of(_device);
        canvas.RebuildTree();
        return HitTest(canvas.Tree.Nodes, screen);
    }

    private SceneObject? HitTest(IReadOnlyList<UiNode> nodes, Vector2 screen)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            var w = node.Widget;
            if (!node.BlocksPointer || !w.RaycastTarget || !w.IsActiveAndEnabled || !Matrix3x2.Invert(node.ToScreen, out var inv))
            {
                continue;
            }

            if (w.HitTest(Vector2.Transform(screen, inv), node.Size))
            {
                return w.Object;
            }
        }

        return null;
    }

    private void SetEventDelta(Vector2 screenDelta)
    {
        _event.ScreenDelta = screenDelta;
        _event.Delta = new Vector2(screenDelta.X, -screenDelta.Y) / Canvas.Of(_device).Scale;
    }

    private void FillEvent()
    {
        _event.ScreenPosition = ScreenPosition;
        _event.Position = LayoutPosition;
        SetEventDelta(ScreenDelta);
        _event.HitObject = HitObject;
        _event.PressObject = _down;
        _event.PressScreenPosition = _pressAt;
        _event.IsDragging = IsDragging;
    }

    private void UpdateHover()
    {
        _hoverNext.Clear();
        for (var o = HitObject; o is not null; o = o.Parent)
        {
            _hoverNext.Add(o);
        }

        foreach (var old in _hover)
        {
            if (!_hoverNext.Contains(old))
            {
                Deliver<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            }
        }

        foreach (var now in _hoverNext)
        {
            if (!_hover.Contains(now))
            {
                Deliver<IPointerEnterHandler>(now, static (h, e) => h.OnPointerEnter(e));
            }
        }

        _hover.Clear();
        _hover.AddRange(_hoverNext);
    }

    private void Press(Canvas canvas)
    {
        PressConsumed = HitObject is not null;
        _pressAt = ScreenPosition;
        _down = FindHandler<IPointerDownHandler>(HitObject);
        _click = FindHandler<IPointerClickHandler>(HitObject);
        _drag = FindHandler<IDragHandler>(HitObject);
        IsDragging = false;
        if (canvas.FocusedInput is { } focused && !InChain(HitObject, focused.Object))
        {
            canvas.Focus(null);
        }

        // The down target is the press object for later events even when it has no up handler.
        _down ??= FindHandler<IPointerUpHandler>(HitObject);
        FillEvent();
        Deliver<IPointerDownHandler>(_down, static (h, e) => h.OnPointerDown(e));
    }

    private void Hold()
    {
        if (_drag is null)
        {
            return;
        }

        if (!IsDragging && Vector2.Distance(ScreenPosition, _pressAt) >= DragThreshold)
        {
            IsDragging = true;
            FillEvent();
            Deliver<IDragHandler>(_drag, static (h, e) => h.OnBeginDrag(e));

            // The first step carries the movement since the press, so the steps sum to the whole drag.
            SetEventDelta(ScreenPosition - _pressAt);
            Deliver<IDragHandler>(_drag, static (h, e) => h.OnDrag(e));
            SetEventDelta(ScreenDelta);
            return;
        }

        if (IsDragging && ScreenDelta != Vector2.Zero)
        {
            Deliver<IDragHandler>(_drag, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release()
    {
        var down = _down;
        var click = _click;
        var drag = _drag;
        var wasDragging = IsDragging;
        if (wasDragging && ScreenDelta != Vector2.Zero)
        {
            Deliver<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
        }

        Deliver<IPointerUpHandler>(down, static (h, e) => h.OnPointerUp(e));
        if (click is not null && InChain(HitObject, click))
        {
            Deliver<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        }

        if (wasDragging)
        {
            Deliver<IDropHandler>(FindHandler<IDropHandler>(HitObject), static (h, e) => h.OnDrop(e));
            IsDragging = false;
            _event.IsDragging = false;
            Deliver<IDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        }

        _down = _click = _drag = null;
        _event.PressObject = null;
    }

    /// <summary>
    /// Whether a press at the widget's centre would reach it (no other widget lies on top there and
    /// events may reach it): the keyboard presses only what the pointer could. Uses this frame's tree.
    /// </summary>
    public bool Reaches(Widget widget) =>
        widget.IsActiveAndEnabled
        && InChain(HitTest(Canvas.Of(_device).Tree.Nodes, widget.ScreenCenter), widget.Object)
        && UiTree.AllowsEvents(widget.Object);

    /// <summary>The pointer is over the object or one of the widgets under it (and events may reach it).</summary>
    public bool IsHovering(SceneObject obj) => InChain(HitObject, obj) && UiTree.AllowsEvents(obj);

    private static bool InChain(SceneObject? from, SceneObject target)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The hit object or the nearest object above it with a live, enabled handler of that kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? from)
        where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            foreach (var b in o.Behaviours)
            {
                if (b is T && b.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>Calls every live, enabled handler of that kind on the object, unless a non-interactable group covers it.</summary>
    private void Deliver<T>(SceneObject? obj, Action<T, PointerEvent> call)
        where T : class
    {
        if (obj is null || !obj.IsAlive || !UiTree.AllowsEvents(obj))
        {
            return;
        }

        _targets.Clear();
        foreach (var b in obj.Behaviours)
        {
            if (b is T)
            {
                _targets.Add(b);
            }
        }

        foreach (var b in _targets)
        {
            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                call((T)(object)b, _event);
            }
            catch (Exception e)
            {
                Log.Error(b.GetType().Name, $"pointer handler failed on '{obj.Name}': {e}");
            }
        }
    }
}
