using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Shell;

/// <summary>The avatar resources of a player, set on the player template: one set for the local player, one for the opponent.</summary>
public sealed class SumoResources
{
    public Picture? m_avata;
}
