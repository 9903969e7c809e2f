namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// The names of the shooting game's remote calls. Each is its handler's method name, which is also the
/// name on the wire: renaming a handler renames its call.
/// </summary>
public static class ShootingCalls
{
    /// <summary>A zombie was killed, by the master's or the client's shot (string), buffered.</summary>
    public const string DieBy = nameof(MGTestLevelOnline.DieByRPC);
}
