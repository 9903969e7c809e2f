using KickDuel.Game.Play;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Sumo;

public sealed partial class SumoGameSyncManager : ITapKeys
{
    private readonly List<SumoLocalHandler> m_keyFighters = [];

    /// <summary>A key's tap goes to the local fighter, the same call as the pointer's, while it takes taps.</summary>
    public bool TapByKey()
    {
        m_keyFighters.Clear();
        Object.World.FindAll(m_keyFighters);
        foreach (var fighter in m_keyFighters)
        {
            if (fighter.m_isLocal && fighter.IsActiveAndEnabled && fighter.TakesTaps)
            {
                fighter.TakeTap();
                return true;
            }
        }

        return false;
    }
}
