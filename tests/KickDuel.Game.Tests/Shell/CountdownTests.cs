/*
 * Checks the countdown's texts, growth, fade and callback by calling OnUpdate with a fixed tick
 * inside a single Run, so no host frames come in between. The constructor leaves the object
 * hidden; StartCount brings it up, updates carry it through the numbers and the final word, and
 * the update that finishes it runs the callback.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Shell;

public sealed class CountdownTests
{
    /// <summary>
    /// Fifty ticks make a second, so the tick counts below follow from the durations.
    /// </summary>
    private const float Tick = 0.02f;

    private readonly HeadlessHost _host = new();
    private readonly SumoCountDown _count;
    private readonly Label _label;

    public CountdownTests()
    {
        (_count, _label) = _host.Run(() =>
        {
            var obj = new SceneObject("Count");
            var label = new SceneObject("Text", obj).AddBehaviour<Label>();
            var count = obj.AddBehaviour<SumoCountDown>();
            count.m_text = label;
            // Starts out hidden, the state in which updates must change nothing until StartCount
            // is called.
            obj.SetActive(false);
            return (count, label);
        });
    }

    [Fact]
    public void Three_two_one_for_a_second_each_then_the_final_word_for_a_third_then_the_callback_once()
    {
        var calls = 0;
        var runs = new List<(string Text, int Ticks)>();
        _host.Run(() =>
        {
            _count.m_actionString = "SHOOT!";
            _count.StartCount(() => calls++);
            // 400 ticks are 8 s, well past a count of about 3.3 s, and keep a count that never
            // finishes from hanging the test.
            for (var tick = 0; tick < 400 && !_count.IsFinished(); tick++)
            {
                _count.OnUpdate(Tick);
                // The tick that finishes the count is not credited to the last text.
                if (_count.IsFinished())
                {
                    break;
                }

                // A changed text opens a new run and equal neighbours add to the last one, so a
                // text that came back later would show up as an extra run.
                if (runs.Count == 0 || runs[^1].Text != _label.Text)
                {
                    runs.Add((_label.Text, 0));
                }

                runs[^1] = (runs[^1].Text, runs[^1].Ticks + 1);
            }

            // Updates after the end would reveal a callback that fires again.
            for (var i = 0; i < 10; i++)
            {
                _count.OnUpdate(Tick);
            }
        });

        Assert.Equal(["3", "2", "1", "SHOOT!"], runs.Select(r => r.Text));
        // One second is 1 / 0.02 = 50 ticks, with one tick either way for float rounding; a third
        // of a second is about 16.7, hence 16 to 18 below.
        Assert.All(runs.Take(3), r => Assert.InRange(r.Ticks, 49, 51));
        Assert.InRange(runs[3].Ticks, 16, 18);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Each_number_grows_from_normal_size_to_three_times_while_it_fades()
    {
        _host.Run(() =>
        {
            _count.StartCount(null);
            _count.OnUpdate(Tick);
            Assert.InRange(_label.Object.LocalScale.X, 1f, 1.05f);
            Assert.InRange(_label.Color.Alpha, 0.97f, 1f);
            // With the first update this makes 49 ticks, or 0.98 s, just before the next number.
            // Steady growth from 1 to 3 gives 2.96 there, and the fade leaves 0.02.
            for (var i = 0; i < 48; i++)
            {
                _count.OnUpdate(Tick);
            }

            Assert.InRange(_label.Object.LocalScale.X, 2.9f, 3f);
            Assert.InRange(_label.Color.Alpha, 0f, 0.03f);
        });
    }

    [Fact]
    public void Stop_ends_at_the_next_update_with_the_callback_and_a_hidden_or_unfed_count_stays_put()
    {
        var calls = 0;
        _host.Run(() =>
        {
            _count.OnUpdate(Tick); // hidden: nothing changes, also not the timer
            Assert.Equal(-1f, _count.m_countDownTimer);

            _count.StartCount(() => calls++);
            _count.OnUpdate(Tick);
            // Stopping only asks for the end; the next update carries it out and runs the
            // callback.
            _count.StopCount();
            Assert.False(_count.IsFinished());
            _count.OnUpdate(Tick);
            Assert.True(_count.IsFinished());
            Assert.Equal(1, calls);

            _count.StartCount(null); // an empty callback ends silently
            for (var i = 0; i < 200; i++)
            {
                _count.OnUpdate(Tick);
            }

            Assert.True(_count.IsFinished());
        });

        _host.Run(() => _count.StartCount(null));
        _host.RunFor(2); // the owner does not feed it: it stays on "3"
        _host.Run(() => Assert.Equal(("3", false), (_label.Text, _count.IsFinished())));
    }
}
