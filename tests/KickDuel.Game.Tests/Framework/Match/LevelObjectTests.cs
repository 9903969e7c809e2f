/*
 * Checks how two devices agree on who hit a level object first. Level builds the same object on
 * each device under one scene view id, so that a call made on one reaches its twin. The asked side
 * compares its own hit time with the sender's and announces the earlier role, or BOTH on a tie,
 * through DieByRPC. AnswerSpy sits on the same object and records that answer on each device.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Tests.Framework.Match;

public sealed class LevelObjectTests
{
    /// <summary>
    /// The lower time wins. In the first row the client is asked, with 1200 of its own against the
    /// master's 1500, so the answer is C; in the third the master's 1600 loses to the client's
    /// 1500.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1200, "M", 1500, "C")] // the client hit first
    [InlineData(true, true, 1300, "C", 1300, "BOTH")]
    [InlineData(true, true, 1600, "C", 1500, "C")]
    [InlineData(true, false, 0, "C", 1500, "C")]
    public void The_asked_device_names_who_hit_first_and_the_object_goes_on_both(bool askMaster, bool dead, int ownTime, string sender, int senderTime, string answer)
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        var (objA, spyA) = m.A.Run(() => Level());
        var (objB, spyB) = m.B.Run(() => Level());
        var asked = askMaster ? m.A : m.B;
        var obj = askMaster ? objA : objB;
        asked.Run(() =>
        {
            obj.m_death = dead;
            // Without a hit of its own the device holds int.MaxValue, so the sender's time is the
            // earlier one, as with 1500 in the last row.
            obj.m_deathServerTimeStamp = dead ? ownTime : int.MaxValue;
            obj.AskOpponentRPC(sender, senderTime);
            // Being asked marks the object dead at once, even where the device had no hit and
            // before the answer comes round.
            Assert.True(obj.m_death);
        });
        Assert.True(m.StepUntil(() => spyA.Answers.Count == 1 && spyB.Answers.Count == 1, 10));
        m.Step(1);

        Assert.Equal([answer], spyA.Answers);
        Assert.Equal([answer], spyB.Answers);
        Assert.False(objA.IsAlive || objB.IsAlive);
    }

    [Fact]
    public void A_question_carrying_the_own_role_is_ignored()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        var (obj, spy) = m.A.Run(() => Level());
        // A is the master, so a question from the master role is its own and must cause neither an
        // answer nor a death.
        m.A.Run(() => obj.AskOpponentRPC(MGNetworkEntity.MASTER_CLIENT, 5));
        m.Step(10);
        Assert.Empty(spy.Answers);
        Assert.False(obj.m_death);
    }

    [Fact]
    public void A_press_within_0_9_units_hits_it_and_the_other_device_settles_it()
    {
        var m = new ScreenPair();
        m.MeetInRoom();
        var (objA, spyA) = m.A.Run(() => Level(new Vector3(1, 1, 0)));
        m.B.Run(() => Level(new Vector3(1, 1, 0)));
        var camera = m.A.Run(() => new SceneObject("Camera").AddBehaviour<Camera2D>());

        // The target is at (1, 1), so this press is 1.0 away and misses. The next one is 0.6 and
        // 0.5 off, about 0.78 away, and hits.
        Press(m, camera, new Vector2(2.0f, 1));
        Assert.False(objA.m_death);
        Press(m, camera, new Vector2(1.6f, 1.5f));
        Assert.True(objA.m_death);

        Assert.True(m.StepUntil(() => spyA.Answers.Count == 1, 10));
        Assert.Equal([MGNetworkEntity.MASTER_CLIENT], spyA.Answers);
    }

    private static void Press(ScreenPair m, Camera2D camera, Vector2 world)
    {
        var input = m.A.Input;
        input.PointerPosition = m.A.Run(() => camera.WorldToScreen(new Vector3(world, 0)));
        // Held for one step and released for the next, so that each call counts as a new press and
        // not as a longer hold.
        input.PointerDown = true;
        m.Step(1);
        input.PointerDown = false;
        m.Step(1);
    }

    private static (MGNetworkLevelObj, AnswerSpy) Level(Vector3 position = default)
    {
        var obj = new SceneObject("Target") { Position = position };
        // Views 1 and 2 belong to the screen's connection and match managers. The number must be
        // the same on both devices for calls to find the twin.
        obj.AddBehaviour<NetView>().SceneViewId = 3;
        // The spy hears the answer before the object removes itself.
        var spy = obj.AddBehaviour<AnswerSpy>();
        return (obj.AddBehaviour<MGNetworkLevelObj>(), spy);
    }

    private sealed class AnswerSpy : Behaviour
    {
        public List<string> Answers { get; } = [];

        /// <summary>
        /// Has the name and parameter of the object's own call, so the view delivers the answer
        /// here too.
        /// </summary>
        [RemoteCall]
        private void DieByRPC(string s) => Answers.Add(s);
    }
}
