/*
 * Mirrors the position between devices: the sending side writes Object.Position, the receiving
 * side stores it as m_desiredPos, and UpdateOtherEntity moves the copy towards that.
 */
using System.Numerics;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

public abstract partial class MGPlayerEntity
{
    public override void UpdateLocalEnity()
    {
        if (m_firstUpdate)
        {
            m_desiredPos = Object.Position;
            m_firstUpdate = false;
        }
    }

    /// <summary>The opponent's copy glides: each tick closes a fixed share of the remaining distance.</summary>
    public override void UpdateOtherEntity() =>
        Object.Position = Vector3.Lerp(Object.Position, m_desiredPos, Time.DeltaTime * FOLLOW_RATE);

    public override void OnGameSerializeView(StateStream stream, CallInfo info)
    {
        if (stream.IsSending)
        {
            stream.Write(Object.Position);
            return;
        }

        var pos = stream.ReadVector();
        // A malformed read changes neither the target nor m_firstUpdate.
        if (stream.Malformed)
        {
            return;
        }

        m_desiredPos = pos;
        // The first good position is taken at once, so the copy does not glide in from its spawn
        // point.
        if (m_firstUpdate)
        {
            Object.Position = pos;
        }

        m_firstUpdate = false;
    }
}
