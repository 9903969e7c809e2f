namespace KickDuel.Net.Rooms;

/// <summary>
/// The rooms of the other servers of a cluster, as last seen. Called by the core under the server's lock, so
/// an implementation answers from memory and never waits on the network.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>The oldest room of another server a random join could take for this game version, or null.</summary>
    RemoteRoom? FindOpen(string gameVersion);

    /// <summary>The public room of this name on another server, or null.</summary>
    RemoteRoom? FindByName(string name);

    /// <summary>The private room holding this join code on another server, or null.</summary>
    RemoteRoom? FindByCode(string code);
}
