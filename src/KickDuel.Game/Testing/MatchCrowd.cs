using System.Globalization;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Testing;

/// <summary>
/// Many headless devices, each played by its <see cref="MatchBot"/> from the login screen on, that press
/// Play in one frame and must all meet in pairs and play their matches out. The odd count is refused: one
/// player would wait alone, which is right but is not a match to check.
/// </summary>
public sealed class MatchCrowd : IDisposable
{
    /// <summary>Game seconds from the first frame until every bot waits at Play.</summary>
    public const double MENU_BUDGET = 60;

    /// <summary>Game seconds from the press on Play until every bot has its result.</summary>
    public const double MATCH_BUDGET = 400;

    /// <summary>Devices are named "A" to "Z".</summary>
    public const int MAX_PLAYERS = 26;

    private MatchCrowd(DevicePair devices) => Devices = devices;

    public DevicePair Devices { get; }

    public IEnumerable<MatchBot> Bots => Devices.Devices.Select(d => d.Bot!);

    /// <summary>Devices "A", "B", … on the in-memory hub, each bot seeded from <paramref name="seed"/> and held at Play.</summary>
    public static MatchCrowd OnHub(string platformUrl, int seed, int players, double frame, HubOptions? hub = null)
    {
        if (players < 2 || players % 2 != 0 || players > MAX_PLAYERS)
        {
            throw new ArgumentOutOfRangeException(nameof(players), players, "an even number of players from 2 to 26");
        }

        var names = Enumerable.Range(0, players).Select(i => ((char)('A' + i)).ToString()).ToList();
        var options = new PairOptions
        {
            Seed = seed,
            Frame = frame,
            Draws = false,
            Names = names,
            Players = names.ConvertAll(n => "player" + n),
            DeviceSeeds = [.. Enumerable.Range(0, players).Select(i => seed + i)],
        };
        var pair = DevicePair.OnHub(options, hub, device =>
        {
            DeviceSetup.Bot(platformUrl)(device);
            device.Bot!.HoldPlay = true;
        });
        return new MatchCrowd(pair);
    }

    /// <summary>Steps until every bot waits at Play, then lets them all go in one frame.</summary>
    public void ReachPlay()
    {
        Devices.Require(Devices.StepUntil(() => Bots.All(b => b.AtPlay), MENU_BUDGET), "every player waits at Play");
        foreach (var bot in Bots)
        {
            bot.HoldPlay = false;
        }
    }

    /// <summary>Steps until every bot has its result; false when the budget ran out first.</summary>
    public bool PlayOut() => Devices.StepUntil(() => Bots.All(b => b.Outcome is not null), MATCH_BUDGET);

    /// <summary>Seconds between the first and the last press on Play.</summary>
    public double PlaySpread()
    {
        var times = Bots.Select(b => b.PlayPressedAt ?? double.NaN).ToList();
        return times.Max() - times.Min();
    }

    /// <summary>
    /// Null when every device played a complete match against a device that played it against this one and
    /// saw it the same way; else what is wrong.
    /// </summary>
    public static string? PairingProblem(IReadOnlyList<DeviceOutcome?> outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        if (outcomes.Any(o => o is null))
        {
            return "a device has no result";
        }

        var byPlayer = outcomes.GroupBy(o => o!.Player).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        foreach (var o in outcomes)
        {
            if (byPlayer[o!.Player].Count > 1)
            {
                return $"two devices played as {o.Player}";
            }

            if (!byPlayer.TryGetValue(o.Opponent, out var theirs) || theirs[0] is not { } other || other.Opponent != o.Player)
            {
                return $"{o.Device} played {o.Opponent}, who did not play it";
            }

            if (!MatchSimulation.Agree(o, other))
            {
                return $"{o.Device} and {other.Device} saw their match differently";
            }
        }

        return null;
    }

    /// <summary>Each device's room, for a report: the players of one room share it.</summary>
    public IReadOnlyDictionary<string, string> Rooms() =>
        Devices.Devices.ToDictionary(d => d.Name, d => d.Run(MultiplayerService.GetRoomName), StringComparer.Ordinal);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Devices.Devices.Count} players, seed {Devices.Seed}");

    public void Dispose() => Devices.Dispose();
}
