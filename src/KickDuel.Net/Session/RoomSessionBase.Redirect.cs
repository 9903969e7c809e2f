using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;

namespace KickDuel.Net.Session;

/// <summary>
/// Following a cluster's redirect: the join's room lives on another server, so the session connects there
/// with the same hello and asks for that room, without the game seeing the move. One redirect per join.
/// </summary>
public abstract partial class RoomSessionBase
{
    /// <summary>The join waiting for its answer (random, join-or-make, by code, by name); null when none is.</summary>
    private ClientMessage? _pendingJoin;

    /// <summary>Sent once the redirected link is welcomed; non-null while that link is being opened.</summary>
    private ClientMessage? _followUp;

    private bool _redirected;

    /// <summary>Redirects followed since this session was made.</summary>
    public int RedirectsFollowed { get; private set; }

    /// <summary>Joins the public room of this name, on this server or (by a redirect) on another of its cluster.</summary>
    public bool JoinRoom(string name)
    {
        if (LinkState != SessionLinkState.Connected || _room is not null || _rejoinPending
            || string.IsNullOrWhiteSpace(name) || !Fits(name, WireLimits.MaxNameBytes))
        {
            return false;
        }

        return SendJoin(new JoinRoomMessage(name));
    }

    /// <summary>
    /// Points the transport at another server for the next link (and every later one, rejoins included).
    /// False when the transport cannot move; the redirect then ends as the join's failure.
    /// </summary>
    protected virtual bool RetargetLink(string host, int port) => false;

    private bool SendJoin(ClientMessage join)
    {
        if (!SendMessage(join))
        {
            return false;
        }

        _pendingJoin = join;
        _redirected = false;
        return true;
    }

    private void JoinAnswered()
    {
        _pendingJoin = null;
        _redirected = false;
    }

    private void OnRedirect(RedirectMessage redirect)
    {
        if (_pendingJoin is not { } join || _room is not null || LinkState != SessionLinkState.Connected)
        {
            Log("redirect without a join ignored");
            return;
        }

        // A second redirect for one join means the directory is going round in circles: stop here.
        if (_redirected || FollowUp(join, redirect) is not { } followUp || !RetargetLink(redirect.Host, redirect.Port))
        {
            Log($"redirect to {redirect.Host}:{redirect.Port} not followed");
            FailJoin(join);
            return;
        }

        _redirected = true;
        RedirectsFollowed++;
        Log(LogText.Escape($"redirected to {redirect.Host}:{redirect.Port} for room {redirect.Room}"));
        CloseLink(MessageCodec.Encode(new ByeMessage(Leave: false)));

        // Another server keeps another clock: nothing learnt of the old one holds there.
        _sync.Reset();
        _lastRoundTrip = double.NaN;
        _followUp = followUp;
        StartLink();
    }

    /// <summary>What the redirected join asks the new server for; null when the redirect does not fit the join.</summary>
    private static ClientMessage? FollowUp(ClientMessage join, RedirectMessage redirect) => join switch
    {
        JoinByCodeMessage when redirect.Code.Length > 0 => new JoinByCodeMessage(redirect.Code),
        JoinOrMakeMessage make when redirect.Room.Length > 0 => new JoinRoomMessage(redirect.Room, make.Name, make.Rules),
        JoinAnyMessage or JoinRoomMessage when redirect.Room.Length > 0 => new JoinRoomMessage(redirect.Room),
        _ => null,
    };

    /// <summary>The join ends as the server would have refused it when nothing was found.</summary>
    private void FailJoin(ClientMessage join)
    {
        JoinAnswered();
        switch (join)
        {
            case JoinByCodeMessage:
                Raise(new CodeRoomFailedEvent(JoinFailCode.NoRoomWithCode, "No room with that code"));
                break;
            case JoinOrMakeMessage:
                Raise(new CreateRoomFailedEvent(JoinFailCode.NoMatchFound, "No room could be joined or made; try again."));
                break;
            default:
                Raise(new RandomJoinFailedEvent(JoinFailCode.NoMatchFound, "No match found"));
                break;
        }
    }

    /// <summary>The redirected link is up: the join goes on there, and the game is not told of a new connection.</summary>
    private bool TakeFollowUp()
    {
        if (_followUp is not { } followUp)
        {
            return false;
        }

        // The join stays the one the game asked for, so a failure there answers as that join's failure.
        _followUp = null;
        SendMessage(followUp);
        return true;
    }
}
