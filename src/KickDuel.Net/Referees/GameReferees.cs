using KickDuel.Net.Rooms;

namespace KickDuel.Net.Referees;

/// <summary>The referees of the product's staked games, by game version, for <see cref="RoomCoreOptions.Referees"/>.</summary>
public static class GameReferees
{
    public static IReadOnlyDictionary<string, Func<IRefereeContext, IRoomReferee>> All(Action<string>? log = null) =>
        new Dictionary<string, Func<IRefereeContext, IRoomReferee>>(StringComparer.Ordinal)
        {
            [RoomCoreOptions.DefaultGameVersion] = room => new PenaltyReferee(room, log),
            [RoomCoreOptions.SumoGameVersion] = room => new SumoReferee(room, log),
        };
}
