using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// Moves the aiming control by the pointer's movement over its screen area, one to one in world units,
/// kept inside the visible screen. A press alone never moves the control. Put it on (or above) the
/// widget that covers the area; a disabled handle gets no pointer events.
/// </summary>
public sealed class DragMoveHandle : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IDropHandler
{
    /// <summary>World position of the pointer at the last move, at the control's depth.</summary>
    public Vector3 m_PrevPos;
    /// <summary>World position of the pointer in the current drag event, kept inside the screen.</summary>
    public Vector3 m_currPos;

    public SceneObject? Target { get; set; }

    public bool IsDrag { get; private set; }

    // Switched off and on again while the pointer stays held: the last position seen is stale.
    private bool _stale;

    public void OnPointerDown(PointerEvent e)
    {
        _stale = false;
        m_PrevPos = WithTargetDepth(GetWorldPos(e.ScreenPosition));
        m_PrevPos = ClampPos(m_PrevPos);
    }

    public void OnDrag(PointerEvent e)
    {
        IsDrag = true;
        m_currPos = GetWorldPos(e.ScreenPosition) with { Z = m_PrevPos.Z };
        m_currPos = ClampPos(m_currPos);
        if (_stale)
        {
            // The drag goes on from here; the movement while switched off does not count.
            _stale = false;
            m_PrevPos = WithTargetDepth(m_currPos);
            return;
        }

        Move();
    }

    public void OnPointerUp(PointerEvent e)
    {
        m_PrevPos = WithTargetDepth(GetWorldPos(e.ScreenPosition));
        IsDrag = false;
    }

    public void OnDrop(PointerEvent e) => IsDrag = false;

    // Switched off mid-drag (the pick): the drag is over, the control stays where it is.
    public override void OnDisabled()
    {
        IsDrag = false;
        _stale = true;
    }

    public void Move()
    {
        if (!Target.Exists() || !IsDrag)
        {
            return;
        }

        Target!.Position = ClampPos(Target.Position + (m_currPos - m_PrevPos));
        m_PrevPos = m_currPos;
    }

    /// <summary>A world position moved to the nearest point of the visible screen, at the same depth.</summary>
    public static Vector3 ClampPos(Vector3 pos)
    {
        var camera = Camera2D.Main;
        if (camera is null)
        {
            return pos;
        }

        var renderer = DeviceContext.Current.Renderer;
        float w = renderer.Width, h = renderer.Height;
        var screen = camera.WorldToScreen(pos, w, h);
        screen = new Vector2(Math.Clamp(screen.X, 0, w), Math.Clamp(screen.Y, 0, h));
        return camera.ScreenToWorld(screen, w, h) with { Z = pos.Z };
    }

    /// <summary>The world point under a window pixel, at depth 0; the pixel itself without a camera.</summary>
    public static Vector3 GetWorldPos(Vector2 screen)
    {
        var camera = Camera2D.Main;
        return camera is null ? new Vector3(screen, 0) : camera.ScreenToWorld(screen) with { Z = 0 };
    }

    private Vector3 WithTargetDepth(Vector3 pos) => Target.Exists() ? pos with { Z = Target!.Position.Z } : pos;
}
