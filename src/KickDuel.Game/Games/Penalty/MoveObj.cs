using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// Something that travels in a straight line from where it stood to a target during a shot, paced by
/// the switcher's shared move timer rather than a clock of its own, so both devices show the same flight.
/// </summary>
public class MoveObj : Behaviour
{
    /// <summary>Positions are world positions; otherwise local to the parent.</summary>
    public bool m_worldMode;
    /// <summary>Where the flight ends.</summary>
    public Vector3 m_targetPos;
    /// <summary>Where the flight starts: the position taken when created and again when first run.</summary>
    public Vector3 m_orgPos;
    /// <summary>The flight moves only while this is above 0; the move timer sets its pace.</summary>
    public float m_speed = 1f;
    /// <summary>The flight is on; set by GO, cleared by a reset.</summary>
    public bool m_go;
    /// <summary>Velocity in world units per second, for the moves not paced by the timer (the ball's drop).</summary>
    public Vector3 m_vel;

    public override void OnCreated()
    {
        m_go = false;
        CaptureOrigin();
    }

    // The layout may place the object or pick the mode after attaching; nothing has moved it before its
    // first run unless a flight started, so the start is taken again here.
    public override void OnFirstRun()
    {
        if (!m_go)
        {
            CaptureOrigin();
        }
    }

    /// <summary>Takes the current position (in the object's mode) as the start of every flight.</summary>
    public virtual void CaptureOrigin() => m_orgPos = CurrentPos();

    public void GO() => m_go = true;

    public void SetTargetPos(Vector3 pos) => m_targetPos = pos;

    public Vector3 GetTargetPos() => m_targetPos;

    public Vector3 GetOrgPos() => m_orgPos;

    public bool IsWorldMode() => m_worldMode;

    /// <summary>One tick of the flight; moveTimer is the switcher's timer limited to 0..1.</summary>
    public virtual bool OnUpdate(float deltaTime, float moveTimer)
    {
        if (!m_go || !(m_speed > 0))
        {
            return false;
        }

        SetCurrentPos(m_orgPos + ((m_targetPos - m_orgPos) * moveTimer));
        return true;
    }

    public virtual void ResetMe()
    {
        m_go = false;
        SetCurrentPos(m_orgPos);
    }

    protected Vector3 CurrentPos() => m_worldMode ? Object.Position : Object.LocalPosition;

    protected void SetCurrentPos(Vector3 pos)
    {
        if (m_worldMode)
        {
            Object.Position = pos;
        }
        else
        {
            Object.LocalPosition = pos;
        }
    }
}
