/*
 * Tests the match clock on a single headless device by calling FixedStep by hand, without a second
 * device or a room. FixedStep gathers host time, returns true when a tick is due and then drives
 * the registered entities with a fixed 0.02 s. Running supplies a manager that is ready and
 * started, and Counting records the updates it gets, so the number, order and length of ticks can
 * be read back. The other tests cover the flags around start and finish and the timer that waits
 * for an opponent.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class MatchClockTests
{
    /// <summary>
    /// A tick is due slightly below 0.02: 0.019 is enough, 0.018 is not. Three steps of 0.018 tick
    /// at 0.036 and begin again from 0; carrying the 0.016 over would reach 0.034 and tick twice. A
    /// step of 0.05 still gives one tick.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.019f }, 1)]
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.018f }, 0)]
    [InlineData(new[] { 0.018f, 0.018f }, 1)]
    [InlineData(new[] { 0.018f, 0.018f, 0.018f }, 1)] // the surplus of a tick is dropped, not carried
    [InlineData(new[] { 0.018f, 0.018f, 0.018f, 0.018f }, 2)]
    [InlineData(new[] { 0.05f, 0.001f }, 1)]
    public void Host_steps_are_gathered_into_ticks(float[] steps, int ticks)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var sync = Running();
            var entity = new SceneObject("e").AddBehaviour<Counting>();
            sync.AddEntity(entity);
            // ToArray runs the steps here, once. A lazy query would step the clock only when
            // counted, and again with each further count.
            var results = steps.Select(sync.FixedStep).ToArray();

            Assert.Equal(ticks, results.Count(r => r));
            Assert.Equal(ticks, entity.Updates.Count);
            // The game timer grows by the tick length and not by the host time: a step of 0.05
            // adds 0.02.
            Assert.Equal(ticks * 0.02f, sync.m_localGameTimer, 5);
        });
    }

    [Fact]
    public void Entities_are_driven_once_per_tick_in_registration_order_with_the_tick_length()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var sync = Running();
            var order = new List<string>();
            var a = Entity("a", order);
            var b = Entity("b", order);
            var c = Entity("c", order);
            sync.AddEntity(b);
            sync.AddEntity(a);
            // Adding b again must change nothing: it keeps its first place and is driven once, so
            // the order below is b, a.
            sync.AddEntity(b);
            sync.AddEntity(c);
            sync.RemoveEntity(c);

            Assert.True(sync.FixedStep(0.02f));
            Assert.Equal(["b", "a"], order);
            Assert.Equal([0.02f], a.Updates);
        });
    }

    [Fact]
    public void No_tick_before_ready_before_the_start_or_after_the_finish()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var sync = new SceneObject("sync").AddBehaviour<TestSync>();
            Assert.False(sync.FixedStep(0.02f));
            sync.m_gameReady = true;

            // Not in a room: the room clock reads 0, so the start never comes.
            Locator(sync);
            Assert.False(sync.FixedStep(0.02f));
            Assert.False(sync.IsGameStarted);

            // Called directly, this starts the round without the room clock, which leaves the
            // finished flag as the only thing that can stop the last step.
            sync.StartGame();
            Assert.True(sync.FixedStep(0.02f));
            sync.m_gameFinished = true;
            Assert.False(sync.FixedStep(0.02f));
            Assert.Equal(1, sync.Ticks);
        });
    }

    [Fact]
    public void DeltaTime_is_the_tick_of_the_live_manager_and_0_without_one()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            Assert.Equal(0f, MGGameSyncManagerBase.DeltaTime);
            var sync = new SceneObject("sync").AddBehaviour<TestSync>();
            // The manager counts as live as soon as it is attached; neither ready nor start is
            // needed.
            Assert.Equal(0.02f, MGGameSyncManagerBase.DeltaTime);
            sync.Object.Destroy();
            // A destroyed manager must let go of its place, or code that scales by DeltaTime would
            // go on moving with no match clock.
            Assert.Equal(0f, MGGameSyncManagerBase.DeltaTime);
        });
    }

    [Fact]
    public void Start_latches_IsStarted_clears_the_ready_flags_and_stops_the_wait_for_an_opponent()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var sync = new SceneObject("sync").AddBehaviour<TestSync>();
            sync.timeOut.Start(10);
            // Both flags are set, as at the end of a handshake. Were they to outlive the start,
            // the next round would look ready before anybody pressed.
            sync.readyState = new ReadyState { localPlayer = true, oppPlayer = true };
            sync.StartGame();
            Assert.True(sync.IsStarted && sync.IsGameStarted);
            Assert.False(sync.readyState.localPlayer || sync.readyState.oppPlayer);
            Assert.False(sync.timeOut.Counting);
            Assert.True(sync.timeToConfirm.Counting);

            sync.EndRound();
            // IsStarted outlives the round, while IsGameStarted covers just the one being played.
            Assert.True(sync.IsStarted);
            Assert.False(sync.IsGameStarted);
        });
    }

    [Fact]
    public void The_wait_for_an_opponent_counts_every_step_and_fires_once()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var sync = new SceneObject("sync").AddBehaviour<TestSync>();
            var fired = 0;
            sync.timeOut.OnTimeOutHandle = () => fired++;
            sync.timeOut.Start(1);
            // 49 steps make 0.98 s, just short of the limit. The manager is neither ready nor
            // started, so the wait runs independently of the ticks.
            for (var i = 0; i < 49; i++)
            {
                sync.FixedStep(0.02f);
            }

            Assert.Equal(0, fired);
            // Runs well past 1 s, so a timer that went on after firing would fire again.
            for (var i = 0; i < 10; i++)
            {
                sync.FixedStep(0.02f);
            }

            Assert.Equal(1, fired);
            Assert.False(sync.timeOut.Counting);
            // The elapsed time stays readable after firing; Stop is what sets it back to 0.
            Assert.True(sync.timeOut.m_CurrTime >= 1);

            sync.timeOut.Stop();
            Assert.Equal(0, sync.timeOut.m_CurrTime);
        });
    }

    [Fact]
    public void The_long_wait_for_an_opponent_fires_after_12_5_million_steps_not_hours_late()
    {
        var timeOut = new CountTimeOut();
        var fired = 0;
        timeOut.OnTimeOutHandle = () => fired++;
        // The limit amounts to 250,000 s. Near that value neighbouring floats are 1/64 s apart, so
        // adding 0.02 to a plain float sum would gain only 0.015625 a step and fire far too late.
        timeOut.Start(KickDuel.Game.Framework.GameConfig.TimeOut);
        var steps = 0;
        // The cap ends the loop if the timer does not fire, so the test fails instead of hanging.
        while (timeOut.Counting && steps < 20_000_000)
        {
            timeOut.Update(0.02f);
            steps++;
        }

        Assert.Equal(1, fired);
        Assert.InRange(steps, 12_500_000, 12_500_001);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Ready_needs_both_players(bool local, bool opp, bool ready) =>
        Assert.Equal(ready, new ReadyState { localPlayer = local, oppPlayer = opp }.Ready);

    /// <summary>
    /// Sets by hand what the handshake would, since FixedStep gives no tick until the manager is
    /// both ready and started. Call it inside host.Run, as it creates a scene object.
    /// </summary>
    private static TestSync Running()
    {
        var sync = new SceneObject("sync").AddBehaviour<TestSync>();
        sync.m_gameReady = true;
        sync.StartGame();
        return sync;
    }

    /// <summary>
    /// Gives the manager a room clock to ask. Nothing is returned, because the locator is found
    /// through its static instance.
    /// </summary>
    private static void Locator(MGGameSyncManagerBase sync)
    {
        var locator = new SceneObject("locator").AddBehaviour<MGNetWorkClassCaller>();
        locator.m_gsyncManager = sync;
        locator.m_nwRoomTimer = new SceneObject("timer").AddBehaviour<PenaltyRoomTimer>();
    }

    private static Counting Entity(string name, List<string> order)
    {
        var e = new SceneObject(name).AddBehaviour<Counting>();
        e.Order = order;
        return e;
    }

    private sealed class Counting : MGNetworkEntity
    {
        public List<float> Updates { get; } = [];

        /// <summary>
        /// One list shared by several entities shows their order across objects; null when only the
        /// entity's own updates matter.
        /// </summary>
        public List<string>? Order { get; set; }

        public override void OnUpdate(float deltaTime)
        {
            Updates.Add(deltaTime);
            Order?.Add(Name);
        }
    }
}
