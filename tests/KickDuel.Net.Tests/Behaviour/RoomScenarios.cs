/*
 * Names the room scenarios and ties each name to the code that runs it. A scenario gets the
 * backend as its only argument and returns nothing, so a failed assertion is how it reports
 * trouble, and the same steps serve whichever backend is passed in.
 */
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

/// <summary>Scenarios of the room rules, written once and run on every backend.</summary>
public static partial class RoomScenarios
{
    /// <summary>
    /// Entries are set through the indexer, so a repeated name would silently replace the earlier
    /// scenario instead of throwing. ResumeAround also needs a moment, hence the lambdas; their
    /// text must match a case of its switch exactly, or it throws ArgumentOutOfRangeException.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<IRoomBackend>> All = new Dictionary<string, Action<IRoomBackend>>
    {
        ["matchmaking and its failures"] = Matchmaking,
        ["closed or hidden rooms are not offered"] = ClosedAndHidden,
        ["join-or-make pairs players who ask together"] = JoinOrMakePairs,
        ["a private room is reached by its code alone"] = PrivateRoom,
        ["version refusal"] = VersionRefusal,
        ["master switch on leave"] = MasterSwitch,
        ["properties reach all, writer too"] = Properties,
        ["calls keep order and targets"] = CallOrderAndTargets,
        ["buffered replay to a late joiner"] = LateJoinerReplay,
        ["rejoin gets only what it has not seen"] = RejoinWithoutDuplicates,
        ["spawns and despawns"] = SpawnsAndDespawns,
        ["state streams from the owner"] = StateStreams,
        ["time-to-live expiry"] = TimeToLiveExpiry,
        ["disconnect leaves the room at once"] = DisconnectLeaves,
        ["keep-alive bounds an unserviced link"] = KeepAlive,
        ["resume: cut just before a send"] = b => ResumeAround(b, "just before the cut"),
        ["resume: send after the cut, before either end noticed"] = b => ResumeAround(b, "after the cut, before either end noticed"),
        ["resume: send during the outage"] = b => ResumeAround(b, "during the outage"),
        ["resume: send while the rejoin is on its way"] = b => ResumeAround(b, "rejoin on its way"),
        ["resume: send right after the rejoin"] = b => ResumeAround(b, "right after the rejoin"),
        ["resume: rejoin before the server noticed the drop"] = b => ResumeAround(b, "rejoin before the server noticed"),
        ["resume: a stall past the keep-alive right after a send"] = StallAfterSend,
        ["resume: players come and go and the master passes while away"] = PlayersChangeWhileAway,
        ["both away past the empty-room time-to-live keep the room"] = BothAwayKeepTheRoom,
    };
}
