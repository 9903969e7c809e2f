/*
 * Checks how popups show and hide, with and without clips, and how the shared record of the
 * current popup decides what a newly shown one hides. Make builds a bare popup with a root child
 * and optional clips, and ProbePopup counts the Hide calls. The clip tests rely on the lengths set
 * in Make, 0.2 s to show and 0.15 s to hide, so changing those means changing the waits as well.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Shell;

public sealed class PopupTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Without_clips_a_popup_shows_and_hides_at_once()
    {
        var a = Make("A", clips: false);
        _host.Run(() =>
        {
            Assert.False(a.m_Root!.ActiveSelf);
            a.Show();
            Assert.True(a.m_Root.ActiveSelf && a.IsShowing);
            a.Hide();
            Assert.False(a.m_Root.ActiveSelf || a.IsShowing);
        });
    }

    [Theory]
    [InlineData(false, true, true)]   // non-overlay A still showing: B hides it
    [InlineData(true, true, false)]   // overlay A stays
    [InlineData(false, false, false)] // A no longer shows: left alone although it is the record
    public void Showing_B_hides_the_record_only_when_it_is_a_showing_non_overlay(bool overlay, bool aShowing, bool aHidden)
    {
        var a = Make("A", clips: false, overlay: overlay);
        var b = Make("B", clips: false);
        _host.Run(() =>
        {
            a.Show();
            if (!aShowing)
            {
                a.Hide();
            }

            // Taken after A's own Hide, so only a call caused by B counts. In the third case A's
            // root is inactive either way, and the counter alone can tell whether B touched it.
            var hidesBefore = a.Hides;
            b.Show();
            Assert.Equal(aHidden, a.Hides > hidesBefore);
            Assert.Equal(aShowing && !aHidden, a.m_Root!.ActiveSelf);
            Assert.Same(b, BasePopup.m_currPopup);
        });
    }

    [Fact]
    public void Showing_the_record_again_keeps_it_and_a_destroyed_record_counts_as_none()
    {
        var a = Make("A", clips: false, overlay: false);
        _host.Run(() =>
        {
            a.Show();
            // A is now a showing non-overlay and also the record, which is just what gets hidden
            // when another popup shows; it must not hide itself.
            a.Show();
            Assert.True(a.IsShowing && a.m_Root!.ActiveSelf);
            a.Object.Destroy();
            Assert.Null(BasePopup.m_currPopup);
        });
    }

    [Fact]
    public void Hide_clip_end_event_hides_the_root_unless_a_show_comes_first()
    {
        var a = Make("A", clips: true);
        _host.Run(a.Show);
        _host.RunFor(0.05);
        _host.Run(a.Hide); // during the show clip: the hide clip plays
        // The hide clip lasts 0.15 s: after 0.1 s the root is still active though IsShowing is
        // already false, and after 0.2 s the root is gone.
        _host.RunFor(0.1);
        Assert.True(_host.Run(() => a.m_Root!.ActiveSelf && !a.IsShowing));
        _host.RunFor(0.1);
        Assert.False(_host.Run(() => a.m_Root!.ActiveSelf));

        _host.Run(a.Show);
        // Longer than the 0.2 s show clip, so this time Hide starts from a popup at rest.
        _host.RunFor(0.3);
        _host.Run(a.Hide);
        _host.RunFor(0.05);
        _host.Run(a.Show); // during the hide clip: its end event never comes
        _host.RunFor(1);
        Assert.True(_host.Run(() => a.m_Root!.ActiveSelf && a.IsShowing));
    }

    [Fact]
    public void Hide_clip_without_a_show_clip_is_stopped_by_show()
    {
        var a = Make("A", clips: true, showClip: false);
        _host.Run(a.Show);
        _host.Run(a.Hide);
        _host.RunFor(0.05);
        _host.Run(a.Show);
        // No show clip takes the place of the hide clip here, so Show must stop it; otherwise its
        // end would switch the root off within this second.
        _host.RunFor(1);
        Assert.True(_host.Run(() => a.m_Root!.ActiveSelf));
    }

    [Fact]
    public void Actions_added_at_creation_run_before_those_the_owner_adds_at_its_first_run()
    {
        var seen = new List<string>();
        PopupNotFoundOpponent popup = null!;
        // The builder runs when the screen loads, so popup is null until then.
        _host.Device.Screens.Register("S", () =>
        {
            var obj = new SceneObject("NotFound");
            var root = new SceneObject("Root", obj);
            var retry = new SceneObject("Retry", root).AddBehaviour<Button>();
            popup = new PopupNotFoundOpponent { m_BtnRetry = retry };
            obj.Attach(popup);
            // Made after the popup, but its creation still comes before the popup's first run.
            new SceneObject("Other").Attach(new CreationProbe(() => popup.AddRetryListener(() => seen.Add($"other showing={popup.IsShowing}"))));
        });
        _host.Device.Screens.Load("S");
        _host.RunFrames(1);
        _host.Run(() =>
        {
            popup.Show();
            popup.AddRetryListener(() => seen.Add($"late showing={popup.IsShowing}"));
            popup.m_BtnRetry!.Click();
        });
        // The popup's own action, added at its first run, hides it. The action added at creation
        // comes before that and still sees it showing; the one added later sees it hidden.
        Assert.Equal(["other showing=True", "late showing=False"], seen);
        Assert.False(_host.Run(() => popup.IsShowing));
    }

    private ProbePopup Make(string name, bool clips, bool overlay = true, bool showClip = true) => _host.Run(() =>
    {
        var obj = new SceneObject(name);
        // Nothing here assigns m_Root, yet the tests read it: the popup finds its root itself, so
        // the child is made before Attach.
        _ = new SceneObject("Root", obj);
        var popup = new ProbePopup { m_overlay = overlay };
        if (clips)
        {
            popup.m_AnimShow = showClip ? new WidgetClip("show", 0.2f) : null;
            popup.m_AnimHide = new WidgetClip("hide", 0.15f);
        }

        obj.Attach(popup);
        return popup;
    });

    /// <summary>
    /// Counts a Hide call before passing it on, so calls on a popup that is already hidden are seen
    /// too.
    /// </summary>
    private sealed class ProbePopup : BasePopup
    {
        public int Hides { get; private set; }

        public override void Hide()
        {
            Hides++;
            base.Hide();
        }
    }

    /// <summary>
    /// Runs the given action at its creation, the moment before first runs that the order test
    /// needs.
    /// </summary>
    private sealed class CreationProbe(Action onCreated) : Behaviour
    {
        public override void OnCreated() => onCreated();
    }
}
