/*
 * Checks the lookups that match code leans on: the player registry and its match record, the
 * network locator, the recursive child search and the test for a running figure animation. Each
 * test builds its scene inside a host's Run, because managers and objects belong to the device
 * that is current there. Where destruction matters, a frame is run between two checks to cover the
 * state both before and after it.
 */
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.Framework;

public sealed class RegistryTests
{
    [Fact]
    public void Match_record_puts_the_master_first_on_both_devices()
    {
        var master = new HeadlessHost("master");
        var other = new HeadlessHost("other");
        // The two devices hold mirrored entries: each one's local player is the other's opponent.
        master.Run(() => Register(local: "u-master", opp: "u-other"));
        other.Run(() => Register(local: "u-other", opp: "u-master"));

        var a = master.Run(() => MGNWGameManager.I.GetMatchInfo("m1", isMasterClient: true));
        var b = other.Run(() => MGNWGameManager.I.GetMatchInfo("m1", isMasterClient: false));

        foreach (var info in new[] { a, b })
        {
            // Both records must agree although the devices passed different master flags. With
            // true the local player comes first, with false the opponent does, so both give
            // u-master, then u-other. An undecided winner is the text "null", not a null
            // reference.
            Assert.Equal(("m1", "u-master", "u-other", "null", false), (info.MatchID, info.Player1, info.Player2, info.Winner, info.IsClosed));
        }
    }

    [Fact]
    public void Missing_or_destroyed_entity_reads_as_null_and_clears_only_its_own_slot()
    {
        var host = new HeadlessHost();
        host.Run(() => Register(local: "me", opp: "you"));
        host.Run(() => MGNWGameManager.I.OppPlayer!.Object.Destroy());
        // Checked before a frame has run: a destroyed player must already read as missing, and the
        // record shows the text "null" for it.
        host.Run(() => Assert.Equal("null", MGNWGameManager.I.GetMatchInfo("m", true).Player2));
        host.RunFrames(1);
        host.Run(() =>
        {
            Assert.Null(MGNWGameManager.I.OppPlayer);
            // Losing the opponent must leave the local entry alone.
            Assert.Equal("me", MGNWGameManager.I.LocalPlayer!.WGPUserInfo.UserID);
        });
    }

    [Fact]
    public void Locator_is_cleared_on_destruction_only_while_it_points_at_the_destroyed_one()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var old = new SceneObject("old").AddBehaviour<MGNetWorkClassCaller>();
            Assert.Same(old, MGNetWorkClassCaller.I);
            // The newer caller takes over the locator, so when the old one goes, its clean-up must
            // not wipe the slot.
            var fresh = new SceneObject("fresh").AddBehaviour<MGNetWorkClassCaller>();
            old.Object.Destroy();
            Assert.Same(fresh, MGNetWorkClassCaller.I);
        });
        host.RunFrames(1);
        // Checked again after a frame, in case clean-up of the destroyed object happens late.
        host.Run(() => Assert.NotNull(MGNetWorkClassCaller.I));
    }

    [Fact]
    public void FindChildRecursive_searches_a_matching_childs_subtree_before_its_later_siblings()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var root = new SceneObject("root");
            var first = new SceneObject("x", root); // right name, no component: look inside it first
            var deep = new SceneObject("x", first).AddBehaviour<Mark>();
            // A valid match one level higher than deep; a search going level by level would return
            // this one.
            var sibling = new SceneObject("x", root).AddBehaviour<Mark>();

            Assert.Same(deep, MGHelper.FindChildRecursive<Mark>(root, "x"));
            // Without a component type the name alone decides, so the first child is already the
            // answer.
            Assert.Same(first, MGHelper.FindChildRecursive(root, "x"));
            Assert.Null(MGHelper.FindChildRecursive<Mark>(root, "y"));
            // The root itself is not a candidate; only its descendants are searched.
            Assert.Null(MGHelper.FindChildRecursive<Mark>(root, "root"));
            _ = sibling;
        });
    }

    [Fact]
    public void Figure_animation_runs_while_it_loops_or_until_it_completes()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var data = new FigureBuilder("probe")
                .Bone("root")
                .Animation("once", 0.5f, k => k.Rotate("root", (0, 0), (0.5f, 90)))
                .Animation("idle", 0.5f, k => k.Rotate("root", (0, 0), (0.5f, 10)))
                .Build();
            // A missing figure counts as not running and must not throw.
            Assert.False(MGHelper.IsSkelAnimationRunning(null));
            var figure = new SceneObject("figure").AddBehaviour<Figure>();
            Assert.False(MGHelper.IsSkelAnimationRunning(figure)); // no state yet
            figure.Setup(data);
            Assert.False(MGHelper.IsSkelAnimationRunning(figure)); // nothing on track 0
            figure.State!.SetAnimation(0, "once", loop: false);
            Assert.True(MGHelper.IsSkelAnimationRunning(figure));
            // 0.6 seconds is past the 0.5 second length, so the unlooped animation has completed.
            figure.Advance(0.6f);
            Assert.False(MGHelper.IsSkelAnimationRunning(figure));
            figure.State.SetAnimation(0, "idle", loop: true);
            // Five seconds is ten times the length; a looping animation still counts as running.
            figure.Advance(5f);
            Assert.True(MGHelper.IsSkelAnimationRunning(figure));
        });
    }

    private static void Register(string local, string opp)
    {
        // Outside a room every player object registers as the local one when created: assign after.
        var mine = Player(local);
        var theirs = Player(opp);
        MGNWGameManager.I.LocalPlayer = mine;
        MGNWGameManager.I.OppPlayer = theirs;
    }

    /// <summary>
    /// The user id is what the match record shows as Player1 or Player2, so each test player gets
    /// its own.
    /// </summary>
    private static FootballPlayer Player(string userId)
    {
        var p = new SceneObject("player-" + userId).AddBehaviour<FootballPlayer>();
        p.m_wgpUserInfo = new WGPOrvoWalletUserShort(0, "name", userId);
        return p;
    }

    /// <summary>
    /// Carries no behaviour; it only gives the typed search a component to look for.
    /// </summary>
    private sealed class Mark : Behaviour
    {
    }
}
