/*
 * Opens a session with the fields in a fixed order that WriteTo and Read must share, token last.
 * It belongs to session control, so MessageCodec refuses it behind a number.
 */
using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>First message of a connection: wire protocol, game version, identity and an optional login token.</summary>
public sealed record HelloMessage(byte Protocol, string GameVersion, string NickName, string UserId, string? Token) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Hello);
        w.WriteByte(Protocol);
        w.WriteString(GameVersion);
        w.WriteString(NickName);
        w.WriteString(UserId);
        // The flag tells Read whether a string follows: a null token ends the packet at false,
        // while an empty one still writes true and a string. Without it, a missing token would
        // leave Read short of bytes.
        w.WriteBool(Token is not null);
        if (Token is not null)
        {
            w.WriteString(Token);
        }
    }

    internal static HelloMessage Read(ref PacketReader r)
    {
        var protocol = r.ReadByte();
        var version = r.ReadString(WireLimits.MaxNameBytes);
        var nick = r.ReadString(WireLimits.MaxNameBytes * 2);
        var user = r.ReadString(WireLimits.MaxNameBytes * 2);
        var token = r.ReadBool() ? r.ReadString(WireLimits.MaxTokenBytes) : null;
        return new HelloMessage(protocol, version, nick, user, token);
    }

    // The token never reaches a log line.
    public override string ToString() => $"Hello {{ Protocol = {Protocol}, GameVersion = {GameVersion}, NickName = {NickName}, UserId = {UserId}, Token = {(Token is null ? "none" : "***")} }}";
}
