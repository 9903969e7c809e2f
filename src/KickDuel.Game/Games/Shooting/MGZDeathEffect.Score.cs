using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Games.Sumo;

namespace KickDuel.Game.Games.Shooting;

public sealed partial class MGZDeathEffect
{
    /// <summary>Sends the score of the hit to the avatar on the player panel of <paramref name="p"/>'s fighter.</summary>
    public void AddScoreToPlayer(SumoPlayer p) => FlyTo(AvatarWorldPosition(p) ?? m_startPos);

    /// <summary>Where the avatar shows, in the world; none when the player has no fighter, panel or avatar.</summary>
    public static Vector3? AvatarWorldPosition(SumoPlayer? p)
    {
        if (p?.m_localHandler?.UIInfo?.imgAvatar is not { IsAlive: true } avatar || Camera2D.Main is not { } camera)
        {
            return null;
        }

        var world = camera.ScreenToWorld(avatar.ScreenCenter);
        return new Vector3(world.X, world.Y, 0);
    }
}
