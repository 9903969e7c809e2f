using KickDuel.Engine.Scene;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// The multiplayer-event receiver: a behaviour that gets every event of the multiplayer service as an
/// overridable operation, on the main thread. Every live receiver of the device gets every event, in
/// tree order. None of the base operations do anything.
/// </summary>
public abstract class NetEventReceiver : Behaviour
{
    public virtual void OnServiceConnected()
    {
    }

    public virtual void OnConnectFailed(string cause)
    {
    }

    /// <summary>The connect failed, and how (not reachable, timed out, refused with the server's text); by default only the text goes on.</summary>
    public virtual void OnConnectFailed(ConnectFailCause cause, string text) => OnConnectFailed(text);

    public virtual void OnDisconnected()
    {
    }

    /// <summary>The link went down, and why (a server that closes gives its reason); by default only the event goes on.</summary>
    public virtual void OnDisconnected(ConnectFailCause cause, string text) => OnDisconnected();

    /// <summary>The room refused a rejoin: the seat is gone (its time-to-live ended) or the room closed.</summary>
    public virtual void OnRejoinRefused(string reason)
    {
    }

    /// <summary>Entered a room; <paramref name="isRejoin"/> tells a rejoin after a drop from a fresh join.</summary>
    public virtual void OnRoomJoined(bool isRejoin)
    {
    }

    public virtual void OnLeftRoom()
    {
    }

    public virtual void OnRandomJoinFailed()
    {
    }

    public virtual void OnCreateRoomFailed(int code, string message)
    {
    }

    /// <summary>A private room was not made, or the code given was refused; <paramref name="message"/> is for the player.</summary>
    public virtual void OnCodeRoomFailed(int code, string message)
    {
    }

    public virtual void OnPlayerEntered(NetPlayer player)
    {
    }

    /// <summary>A player left for good: it left the room, or its time-to-live ran out after a drop.</summary>
    public virtual void OnPlayerLeft(NetPlayer player)
    {
    }

    public virtual void OnMasterSwitched(NetPlayer newMaster)
    {
    }

    public virtual void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object> changed)
    {
    }
}
