using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Framework;

/// <summary>
/// The registry of the current match: the two player entities and the staked match id. Not part of
/// any screen, so it outlives screen reloads; one per device.
/// </summary>
public sealed class MGNWGameManager
{
    private static readonly DeviceSlot<MGNWGameManager?> s_i = new();

    private MGPlayerEntity? m_localPlayer;
    private MGPlayerEntity? m_oppPlayer;

    public MGNWGameManager()
    {
        _i = this;
    }

    public static MGNWGameManager? _i
    {
        get => s_i.Value;
        private set => s_i.Value = value;
    }

    public static MGNWGameManager I => _i ?? new MGNWGameManager();

    /// <summary>The local player's entity; a destroyed one reads as none.</summary>
    public MGPlayerEntity? LocalPlayer
    {
        get => m_localPlayer.Exists() ? m_localPlayer : null;
        set => m_localPlayer = value;
    }

    public MGPlayerEntity? OppPlayer
    {
        get => m_oppPlayer.Exists() ? m_oppPlayer : null;
        set => m_oppPlayer = value;
    }

    public string? MatchID { get; set; }

    internal MGPlayerEntity? LocalPlayerRaw => m_localPlayer;

    internal MGPlayerEntity? OppPlayerRaw => m_oppPlayer;

    /// <summary>The record of the current room's match, master first (see the overload).</summary>
    public WGPMatchInfo GetMatchInfo(string matchID) => GetMatchInfo(matchID, MultiplayerService.IsMasterClient());

    /// <summary>
    /// The record of a match: the room's master first on both devices, so both build the same record.
    /// A player whose entity is missing reads as "null".
    /// </summary>
    public WGPMatchInfo GetMatchInfo(string matchID, bool isMasterClient)
    {
        var master = isMasterClient ? LocalPlayer : OppPlayer;
        var other = isMasterClient ? OppPlayer : LocalPlayer;
        return new WGPMatchInfo
        {
            MatchID = matchID,
            Player1 = UserIdOf(master),
            Player2 = UserIdOf(other),
            Winner = WGPMatchInfo.NONE,
            IsClosed = false,
        };
    }

    private static string UserIdOf(MGPlayerEntity? player) =>
        player is null ? WGPMatchInfo.NONE : player.WGPUserInfo.UserID;
}
