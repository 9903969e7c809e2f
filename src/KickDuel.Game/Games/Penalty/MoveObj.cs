using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// Something that travels in a straight line from where it stood to a target during a shot, paced by
/// the switcher's shared move timer rather than a clock of its own, so both devices show the same flight.
/// </summary>
public class MoveObj : Behaviour
{
    public bool m_worldMode;
    public Vector3 m_targetPos;
    public Vector3 m_orgPos;
    public float m_speed = 1f;
    public bool m_go;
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
