namespace KickDuel.Engine.Scene;

public static class SceneObjectExtensions
{
    /// <summary>The liveness test for a kept reference: none or destroyed both read as missing.</summary>
    public static bool Exists(this SceneObject? obj) => obj is { IsAlive: true };

    public static bool Exists(this Behaviour? behaviour) => behaviour is { IsAlive: true };
}
