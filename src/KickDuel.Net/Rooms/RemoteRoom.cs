namespace KickDuel.Net.Rooms;

/// <summary>A room of another server of the cluster, and the address its clients connect to.</summary>
public sealed record RemoteRoom(string Host, int Port, string Name, string GameVersion, string? Code);
