using KickDuel.Engine.Scene;

namespace KickDuel.Game.Framework;

/// <summary>
/// The match screen's owner of the connection to the room service. So far it carries the
/// matchmaking state that the exit sequence resets; connecting and matchmaking join it with the
/// multiplayer service.
/// </summary>
public class MGNetworkManagerBase : Behaviour
{
    public CONNECT_STATE m_cState = CONNECT_STATE.INVALID;

    public CONNECT_STATE CState
    {
        get => m_cState;
        set => m_cState = value;
    }
}
