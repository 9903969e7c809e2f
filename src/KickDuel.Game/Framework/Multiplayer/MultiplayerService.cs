using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// The room service as the game sees it: matchmaking, room state, the server clock and networked
/// objects, for the current device. Events reach <see cref="NetEventReceiver"/>s; calls reach
/// <see cref="RemoteCallAttribute"/> handlers of networked objects.
/// </summary>
public static class MultiplayerService
{
    // The device's session exists from its first connect on: before it, each call does nothing or says no.
    private static MultiplayerClient C => MultiplayerClient.Current;

    public static void SetLocalNickName(string nickName) => C.NickName = nickName ?? string.Empty;

    public static string GetLocalNickName() => C.NickName;

    public static void SetUserId(string userId) => C.UserId = userId ?? string.Empty;

    /// <summary>How long the link survives while the game is not serviced (a paused or stalled window).</summary>
    public static void SetBackgroundKeepAlive(double seconds) => C.Session?.SetBackgroundKeepAlive(seconds);

    /// <summary><see cref="NetEventReceiver.OnServiceConnected"/> or <see cref="NetEventReceiver.OnConnectFailed"/> follows.</summary>
    public static bool Connect(string gameVersion)
    {
        if (!C.HasSessions)
        {
            Log.Error(nameof(MultiplayerService), "no room service is configured");
            C.ReportConnectFailed("No room service is configured.");
            return false;
        }

        var session = C.EnsureSession();
        var started = session.Connect(gameVersion, C.NickName, C.UserId, C.AuthToken);
        Log.Info(nameof(MultiplayerService), started ? $"connecting as {OutsideText.Escape(C.NickName)}" : "connect ignored: a link is already up");
        return started;
    }

    public static void Disconnect() => C.Session?.Disconnect();

    public static bool LeaveRoom() => C.Session?.LeaveRoom() ?? false;

    public static bool Rejoin() => C.Session?.Rejoin() ?? false;

    public static LinkState GetLinkState() => C.Session?.LinkState switch
    {
        Net.Session.SessionLinkState.Connected => LinkState.Connected,
        Net.Session.SessionLinkState.Connecting => LinkState.Connecting,
        _ => LinkState.Disconnected,
    };

    public static bool IsConnected => GetLinkState() == LinkState.Connected;

    public static void FlushOutgoing() => C.Session?.FlushOutgoing();

    public static bool JoinAnyRoom() => C.Session?.JoinAnyRoom() ?? false;

    /// <summary>
    /// The oldest open room with space, else a new one of these settings under this name, in one step on the
    /// server. False: not sent. Else <see cref="NetEventReceiver.OnRoomJoined"/> or <see cref="NetEventReceiver.OnCreateRoomFailed"/>.
    /// </summary>
    public static bool JoinOrMakeRoom(string name, RoomSettings settings) =>
        C.Session?.JoinOrMakeRoom(name, new RoomRules(settings.MaxPlayers, settings.PlayerTtl, settings.EmptyRoomTtl)) ?? false;

    /// <summary>
    /// A private room; its code is the room property <see cref="ROOM_CODE_KEY"/> once joined. False: not sent. Else
    /// <see cref="NetEventReceiver.OnRoomJoined"/> (as master) or <see cref="NetEventReceiver.OnCodeRoomFailed"/>.
    /// </summary>
    public static bool MakeCodeRoom(string name, RoomSettings settings) =>
        C.Session?.MakeCodeRoom(name, new RoomRules(settings.MaxPlayers, settings.PlayerTtl, settings.EmptyRoomTtl)) ?? false;

    /// <summary>False: not sent (not connected, in a room, or not a code). Else <see cref="NetEventReceiver.OnRoomJoined"/> or <see cref="NetEventReceiver.OnCodeRoomFailed"/>.</summary>
    public static bool JoinRoomByCode(string code) => C.Session?.JoinRoomByCode(code) ?? false;

    /// <summary>The room property that holds a private room's join code (the server writes it).</summary>
    public const string ROOM_CODE_KEY = "!code";

    /// <summary>The join code of the private room this device is in, or null.</summary>
    public static string? RoomCode() => TryGetRoomProperty(ROOM_CODE_KEY, out var code) ? code as string : null;

    /// <summary>False: not sent. Else <see cref="NetEventReceiver.OnRoomJoined"/> (as master) or <see cref="NetEventReceiver.OnCreateRoomFailed"/>.</summary>
    public static bool MakeRoom(string name, RoomSettings settings)
    {
        if (C.Session is not { } session)
        {
            return false;
        }

        var made = session.MakeRoom(name, new RoomRules(settings.MaxPlayers, settings.PlayerTtl, settings.EmptyRoomTtl));
        if (made && !settings.IsOpen)
        {
            session.SetRoomOpen(false);
        }

        if (made && !settings.IsVisible)
        {
            session.SetRoomVisible(false);
        }

        return made;
    }

    public static bool SetRoomOpen(bool open) => C.Session?.SetRoomOpen(open) ?? false;

    public static bool SetRoomVisible(bool visible) => C.Session?.SetRoomVisible(visible) ?? false;

    public static bool IsInRoom() => C.Session?.IsInRoom ?? false;

    /// <summary>In the room, or away from it with the seat still held: room sends wait for the rejoin.</summary>
    public static bool HasSeat() => C.Session?.HasSeat ?? false;

    public static bool IsMasterClient() => C.Session?.IsMasterClient ?? false;

    public static string GetRoomName() => C.Session?.RoomName ?? string.Empty;

    public static NetPlayer? GetLocalPlayer() =>
        C.Session?.LocalPlayer is { } me ? MultiplayerClient.ToPlayer(me) : null;

    public static NetPlayer[] GetOtherPlayers()
    {
        var session = C.Session;
        if (session is not { IsInRoom: true })
        {
            return [];
        }

        var me = session.LocalPlayer?.Id;
        return session.Players.Where(p => p.Id != me).Select(MultiplayerClient.ToPlayer).ToArray();
    }

    public static NetPlayer[] GetPlayerList() =>
        C.Session is { IsInRoom: true } session ? session.Players.Select(MultiplayerClient.ToPlayer).ToArray() : [];

    /// <summary>Values are int or string. Every member, the writer too, gets <see cref="NetEventReceiver.OnRoomPropertiesChanged"/>.</summary>
    public static bool SetRoomProperties(IReadOnlyDictionary<string, object> pairs)
    {
        if (C.Session is not { } session)
        {
            return false;
        }

        var wire = new List<KeyValuePair<string, PropertyValue>>(pairs.Count);
        foreach (var (key, value) in pairs)
        {
            switch (value)
            {
                case int n: wire.Add(new(key, n)); break;
                case string s: wire.Add(new(key, s)); break;
                default:
                    Log.Error(nameof(MultiplayerService), $"room property '{key}' is {value?.GetType().Name ?? "null"}, not int or string; nothing sent");
                    return false;
            }
        }

        return session.SetRoomProperties(wire);
    }

    /// <summary>One room property (int or string) without copying them all: what a per-tick check reads.</summary>
    public static bool TryGetRoomProperty(string key, out object? value)
    {
        if (C.Session is { IsInRoom: true } session && session.RoomProperties.TryGetValue(key, out var property))
        {
            value = property.Value;
            return true;
        }

        value = null;
        return false;
    }

    public static Dictionary<string, object> GetRoomProperties() =>
        C.Session?.RoomProperties.ToDictionary(p => p.Key, p => p.Value.Value, StringComparer.Ordinal) ?? [];

    /// <summary>Round trip to the room server in ms (the latest ping, or a longer wait for an answer); NaN when not known.</summary>
    public static double RoundTripMs => C.Session is Net.Session.RoomSessionBase s ? s.RoundTripMs : double.NaN;

    /// <summary>One ms clock for the room, signed 32-bit, wrapping; 0 until known.</summary>
    public static int GetServerTime() => C.Session?.GetServerTime() ?? 0;

    /// <summary>Creates the object on every device, late ones too; this device owns it. It appears when the server confirms.</summary>
    public static bool SpawnNetworked(string template, Vector3 position, float rotation, byte group = 0) =>
        C.Session is { IsInRoom: true } session
        && session.Spawn(template, new Vec3(position.X, position.Y, position.Z), new Vec3(0, 0, rotation), group) != 0;

    /// <summary>Removes a spawned object everywhere; a repeated call does nothing.</summary>
    public static bool DespawnNetworked(SceneObject obj)
    {
        var view = obj.GetBehaviour<NetView>();
        if (view is null || view.SpawnId == 0 || C.Session is not { IsInRoom: true } session)
        {
            return false;
        }

        return session.Despawn(view.SpawnId);
    }
}
