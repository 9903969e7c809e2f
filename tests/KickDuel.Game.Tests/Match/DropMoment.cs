namespace KickDuel.Game.Tests.Match;

/// <summary>
/// When, in the chosen round, a <see cref="DropRun"/> hits its device. In every round A picks first
/// (about 1 s after its action button goes live) and B later (about 3 s after): "before" is 1 s ahead of
/// the pick, so a cut link takes the pick while the session has not noticed yet; "after" is the step
/// the pick left, while it is still on its way.
/// </summary>
public enum DropMoment
{
    /// <summary>The round has started on the hit device, its start countdown runs.</summary>
    BeforePicks,
    BeforePickA,
    AfterPickA,

    /// <summary>A's pick is in the room, B has not picked yet.</summary>
    BetweenPicks,
    BeforePickB,
    AfterPickB,

    /// <summary>The room's release of both picks has reached the hit device.</summary>
    AfterRelease,

    /// <summary>The hit device plays the shot.</summary>
    DuringShot,

    /// <summary>A's round-end popup counts its last word: its readiness for this round is a third of a second away.</summary>
    BeforeReadyA,
    BeforeReadyB,

    /// <summary>A's round-end popup has just sent its readiness ("ReadyRPC") for this round.</summary>
    ReadyA,
    ReadyB,

    /// <summary>The client (B) has the round's "#rt" and has just sent its start report.</summary>
    ClientReport,

    /// <summary>The master (A) holds both readiness flags for this round: it stamps "#rt".</summary>
    MasterStamp,
}
