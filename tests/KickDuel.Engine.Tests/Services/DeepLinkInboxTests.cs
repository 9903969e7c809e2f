/*
 * Tests how an incoming link is handed over: to a listener on Received if there is one, otherwise
 * held until TryTake collects it. One link is held at a time, and each device has its own inbox.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

[Collection("log")]
public sealed class DeepLinkInboxTests
{
    [Fact]
    public void A_link_before_anyone_listens_waits_once_and_the_newest_wins()
    {
        var inbox = new DeepLinkInbox();
        using var log = new LogCapture();

        inbox.Deliver("kickduel://kickduel?token=old");
        // Replaces the waiting link; the first TryTake returns this one and the second finds
        // nothing.
        inbox.Deliver("kickduel://kickduel?token=secretcode");

        Assert.True(inbox.TryTake(out var link));
        Assert.Equal("kickduel://kickduel?token=secretcode", link);
        Assert.False(inbox.TryTake(out _));
        // A link can carry a login token, so its content must not appear in the log.
        Assert.DoesNotContain(log.Lines, l => l.Contains("secretcode", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_while_someone_listens_goes_to_the_listener_and_does_not_wait()
    {
        var inbox = new DeepLinkInbox();
        var got = new List<string>();
        inbox.Received += got.Add;

        inbox.Deliver("kickduel://kickduel?token=abc");
        // One character over the limit, then an empty link: both are dropped, neither passed on
        // nor kept.
        inbox.Deliver(new string('x', DeepLinkInbox.MaxLength + 1));
        inbox.Deliver(string.Empty);

        Assert.Equal(["kickduel://kickduel?token=abc"], got);
        Assert.False(inbox.TryTake(out _));
    }

    [Fact]
    public void Each_device_has_its_own_inbox_and_no_scheme_is_handled_by_default()
    {
        var a = new DeviceContext("a", new VirtualClock(), GameIdentity.Unnamed);
        var b = new DeviceContext("b", new VirtualClock(), GameIdentity.Unnamed);

        // Run makes a the current device, so the link lands in its inbox and b's stays empty.
        a.Run(() => DeviceContext.Current.DeepLinks.Deliver("kickduel://kickduel?token=a"));

        Assert.False(b.DeepLinks.TryTake(out _));
        Assert.True(a.DeepLinks.TryTake(out _));
        Assert.False(a.DeepLinks.SchemeHandled("platform"));
    }
}
