namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>A player of the room as the service names it; <see cref="Id"/> is unique within the room.</summary>
public sealed record NetPlayer(int Id, string NickName, string UserId = "")
{
    public override string ToString() => $"#{Id} {NickName}";
}
