namespace KickDuel.Game.Framework;

/// <summary>
/// The names of the match framework's remote calls. Each is its handler's method name, which is also
/// the name on the wire: renaming a handler renames its call.
/// </summary>
public static class FrameworkCalls
{
    /// <summary>A player pressed Ready (to all, the caller's copy at once).</summary>
    public const string Ready = nameof(MGNetworkManagerBase.ReadyRPC);

    /// <summary>The non-master device can start in time (bool).</summary>
    public const string ClientReadyToStart = nameof(MGNetworkManagerBase.OnClientReadyToStartRPC);

    /// <summary>The master confirms the start to the other device.</summary>
    public const string MasterReadyToPlay = nameof(MGNetworkManagerBase.OnMasterReadyToPlayRPC);

    /// <summary>This player leaves the match (buffered, so a later arrival hears it too).</summary>
    public const string OtherPlayerExit = nameof(MGNetworkManagerBase.OtherPlayerExitGameRPC);

    /// <summary>This player asks to play the same opponent again after the result (to the others).</summary>
    public const string Rematch = nameof(MGNetworkManagerBase.RematchRPC);

    /// <summary>This player will not play again (int, a <see cref="RematchEnd"/>).</summary>
    public const string RematchDeclined = nameof(MGNetworkManagerBase.RematchDeclinedRPC);

    /// <summary>This player's balance check for the agreed rematch passed: the master may register it.</summary>
    public const string RematchChecked = nameof(MGNetworkManagerBase.RematchCheckedRPC);

    /// <summary>A level object was hit here: the hitter's role and the hit's room time (string, int).</summary>
    public const string LevelObjectAsk = nameof(MGNetworkLevelObj.AskOpponentRPC);

    /// <summary>Who hit a level object first, or both (string).</summary>
    public const string LevelObjectDieBy = nameof(MGNetworkLevelObj.DieByRPC);

    /// <summary>An effect to play on the other device (int type, Vector3 position).</summary>
    public const string Effect = nameof(MGLevel.SendEffectToOthersRPC);
}
