using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Shell;

/// <summary>The avatar resources of a player, set on the player template: one set for the local player, one for the opponent.</summary>
public sealed class SumoResources
{
    /// <summary>The player's avatar picture; left unset, as the panels draw their own face.</summary>
    public Picture? m_avata;
}
