using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Rules.Penalty;

namespace KickDuel.Game.Testing;

/// <summary>
/// What one device said and heard in remote calls, as its multiplayer client saw them: each call it sent
/// (to the room, or outside one, as its own release) and each call or sealed "no call" the room delivered
/// to it. Tests read the picks here, not from log lines.
/// </summary>
public sealed class CallRecord
{
    private readonly List<CallEvent> _sent = [];
    private readonly List<SessionEvent> _delivered = [];

    public IReadOnlyList<CallEvent> Sent => _sent;

    /// <summary>Calls (<see cref="CallEvent"/>) and sealed "no calls" (<see cref="SealedCallMissedEvent"/>) in the order they came.</summary>
    public IReadOnlyList<SessionEvent> Delivered => _delivered;

    /// <summary>The penalty picks this device sent, in order.</summary>
    public IReadOnlyList<PenaltyPick> SentPicks => [.. _sent.Select(AsPick).OfType<PenaltyPick>()];

    /// <summary>The penalty picks the room released to this device, with each "no pick" its deadline stood in for.</summary>
    public IReadOnlyList<PenaltyPick> ReleasedPicks => [.. _delivered.Select(AsPick).OfType<PenaltyPick>()];

    /// <summary>Starts recording the current device's multiplayer client.</summary>
    public static CallRecord Attach()
    {
        var record = new CallRecord();
        var client = MultiplayerClient.Current;
        client.CallSent += record._sent.Add;
        client.CallDelivered += record._delivered.Add;
        return record;
    }

    private static PenaltyPick? AsPick(SessionEvent e) => e switch
    {
        CallEvent { Name: PenaltyCalls.KickPick, SealedKey: { } round } call => Pick(call, round, PickKind.Kick),
        CallEvent { Name: PenaltyCalls.KeeperPick, SealedKey: { } round } call => Pick(call, round, PickKind.Keeper),
        SealedCallMissedEvent missed => new PenaltyPick(missed.Key, PickKind.None, PenaltyRules.NoPick, missed.Player.NickName),
        _ => null,
    };

    private static PenaltyPick Pick(CallEvent call, int round, PickKind kind) =>
        new(round, kind, call.Args is [{ Kind: CallArgKind.Int } spot, ..] ? spot.AsInt : PenaltyRules.NoPick, call.Sender.NickName);
}
