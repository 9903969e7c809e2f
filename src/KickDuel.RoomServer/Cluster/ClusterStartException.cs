namespace KickDuel.RoomServer.Cluster;

/// <summary>The cluster cannot be joined at start; the message is the cause, for one line of the command line.</summary>
public sealed class ClusterStartException(string message) : Exception(message);
