using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Sumo;

/// <summary>A sumo fighter figure on the match screen's background, taken by a player entity.</summary>
public sealed partial class SumoLocalHandler : Behaviour
{
    public STATE m_state = STATE.INVALID;

    public void SetState(STATE state)
    {
        if (state == m_state)
        {
            return;
        }

        m_state = state;
    }
}
