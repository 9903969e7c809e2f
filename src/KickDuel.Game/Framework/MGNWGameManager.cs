using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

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
}
