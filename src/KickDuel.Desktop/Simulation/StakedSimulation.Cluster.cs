using KickDuel.Game.Boot;
using KickDuel.Game.Testing;

namespace KickDuel.Desktop.Simulation;

internal static partial class StakedSimulation
{
    /// <summary>
    /// The staked penalty match of two devices on a cluster of room servers (device 1 on the first, device 2 on the
    /// second); the referee, if any, is the room servers' own. Also the redirects the devices followed.
    /// </summary>
    public static (DeviceOutcome A, DeviceOutcome B, int Redirects) RunOnCluster(
        string platformUrl, int seed, IReadOnlyList<(string Host, int Port)> servers, string? connectionKey)
    {
        var simulation = Simulation(GameBoot.Modes[0]);
        using var pair = MatchPair.OnCluster(platformUrl, servers, seed, connectionKey);
        var (a, b) = Play(pair, simulation, p => p.MeetAcrossServers(), platformUrl, seed, referee: null, misreport: false, platformFaults: null);
        return (a, b, ((ClusterRoomNetwork)pair.Network).RedirectsFollowed);
    }
}
