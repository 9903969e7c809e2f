using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Testing;

/// <summary>How the devices of a <see cref="DevicePair"/> are made and stepped.</summary>
public sealed record PairOptions
{
    /// <summary>Seed of the network's draws (the hub's delays, losses and the room's draws).</summary>
    public int Seed { get; init; } = 7;

    /// <summary>Game time of one pair step, which is one frame of every running device.</summary>
    public double Frame { get; init; } = HeadlessHost.DefaultFrame;

    /// <summary>Put before each device's name, which the log shows on every line of that device.</summary>
    public string Tag { get; init; } = string.Empty;

    public IReadOnlyList<string> Names { get; init; } = ["A", "B"];

    /// <summary>Each device's player: the nickname a bare device connects with, the account a game device signs up for.</summary>
    public IReadOnlyList<string> Players { get; init; } = ["alice", "bob"];

    /// <summary>Each device's random source; equal seeds draw equal installation ids.</summary>
    public IReadOnlyList<int> DeviceSeeds { get; init; } = [1, 1];

    /// <summary>False: nothing is drawn (a match plays the same, faster).</summary>
    public bool Draws { get; init; } = true;
}
