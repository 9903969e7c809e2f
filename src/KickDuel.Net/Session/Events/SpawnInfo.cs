using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>A networked object as the server created it. <see cref="RequestId"/> is the number Spawn returned, on the owner's device.</summary>
public sealed record SpawnInfo(int SpawnId, int OwnerId, bool IsMine, uint RequestId, string Template, Vec3 Position, Vec3 Rotation, byte Group);
