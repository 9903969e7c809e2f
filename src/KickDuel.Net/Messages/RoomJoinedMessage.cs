using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// Entry into a room: the players and properties, the caller's seat and its secret token, and the ids of
/// the objects alive now (a rejoining device drops the ones it holds that are gone). The replay of spawns
/// and buffered calls follows on the same stream. The seat's numbered room stream goes on after
/// <see cref="StreamSeq"/>; <see cref="Applied"/> is the last of the device's own room messages the server
/// applied, so the device sends again whatever it numbered after that.
/// When <see cref="Resumed"/>, the device keeps the room as it holds it: the lists are empty, no replay
/// follows, and the stream's messages after <see cref="StreamSeq"/> (the number the device presented) come next.
/// </summary>
public sealed record RoomJoinedMessage(
    string RoomName,
    int LocalPlayerId,
    int MasterId,
    string SeatToken,
    bool IsRejoin,
    bool Resumed,
    uint Stream,
    uint StreamSeq,
    uint Applied,
    bool IsOpen,
    bool IsVisible,
    RoomRules Rules,
    IReadOnlyList<RoomMember> Players,
    IReadOnlyList<KeyValuePair<string, PropertyValue>> Properties,
    IReadOnlyList<int> LiveSpawnIds) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.RoomJoined);
        w.WriteString(RoomName);
        w.WriteVarInt(LocalPlayerId);
        w.WriteVarInt(MasterId);
        w.WriteString(SeatToken);
        w.WriteBool(IsRejoin);
        w.WriteBool(Resumed);
        w.WriteVarUInt(Stream);
        w.WriteVarUInt(StreamSeq);
        w.WriteVarUInt(Applied);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        ValueCodec.WriteRules(w, Rules);
        w.WriteVarUInt((uint)Players.Count);
        foreach (var p in Players)
        {
            ValueCodec.WriteMember(w, p);
        }

        ValueCodec.WriteProperties(w, Properties);
        w.WriteVarUInt((uint)LiveSpawnIds.Count);
        foreach (var id in LiveSpawnIds)
        {
            w.WriteVarInt(id);
        }
    }

    internal static RoomJoinedMessage Read(ref PacketReader r)
    {
        var name = r.ReadString(WireLimits.MaxNameBytes);
        var local = r.ReadVarInt();
        var master = r.ReadVarInt();
        var token = r.ReadString(WireLimits.MaxNameBytes);
        var rejoin = r.ReadBool();
        var resumed = r.ReadBool();
        var stream = r.ReadVarUInt();
        var streamSeq = r.ReadVarUInt();
        var applied = r.ReadVarUInt();
        var open = r.ReadBool();
        var visible = r.ReadBool();
        var rules = ValueCodec.ReadRules(ref r);
        var playerCount = r.ReadCount(WireLimits.MaxPlayersListed, 3);
        var players = new RoomMember[playerCount];
        for (var i = 0; i < playerCount && !r.Failed; i++)
        {
            players[i] = ValueCodec.ReadMember(ref r);
        }

        var props = ValueCodec.ReadProperties(ref r, int.MaxValue);
        var spawnCount = r.ReadCount(int.MaxValue);
        var spawns = new int[spawnCount];
        for (var i = 0; i < spawnCount && !r.Failed; i++)
        {
            spawns[i] = r.ReadVarInt();
        }

        return new RoomJoinedMessage(name, local, master, token, rejoin, resumed, stream, streamSeq, applied, open, visible, rules, players, props, spawns);
    }

    public override string ToString() => $"RoomJoined {{ RoomName = {RoomName}, LocalPlayerId = {LocalPlayerId}, IsRejoin = {IsRejoin}, Resumed = {Resumed}, StreamSeq = {StreamSeq}, Applied = {Applied} }}";
}
