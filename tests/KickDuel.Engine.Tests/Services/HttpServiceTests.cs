/*
 * Exercises the HTTP client against a loopback server or an address that cannot be used. A request
 * finishes in two steps: its outcome is queued on the dispatcher from elsewhere, and the callback
 * runs when the test drains that dispatcher. The tests therefore wait for the queue to fill, drain
 * it, and then look at the result. They cover ordinary replies, time limits, requests that cannot
 * be sent, and disposal while a request is open.
 */
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

public sealed class HttpServiceTests
{
    /// <summary>
    /// An upper bound for waits that normally end at once; it is reached only when something hangs.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_form_post_completes_on_the_draining_thread_with_status_and_body_of_any_reply()
    {
        using var server = new TinyHttpServer(TinyHttpServer.Reply(404, "{\"error\":true,\"data\":\"nope\"}"));
        var dispatcher = new Dispatcher();
        using var http = new HttpService(dispatcher);
        HttpResult? result = null;
        // No managed thread has the id -1, so the later comparison fails if the callback did not
        // run.
        var thread = -1;

        http.PostForm(
            server.Url + "login/",
            [new("username", "a b&c"), new("amount", "100")],
            [new("Content-Type", "application/x-www-form-urlencoded"), new("x-access-token", "tok")],
            r => (result, thread) = (r, Environment.CurrentManagedThreadId));

        Assert.True(SpinWait.SpinUntil(() => dispatcher.Pending > 0, Deadline));
        // The reply is already queued, yet the callback must not have run before Drain.
        Assert.Null(result);
        dispatcher.Drain();

        // A 404 is a completed exchange, not a failure: the error text stays empty and the body is
        // passed on.
        Assert.Equal(new HttpResult(false, "", 404, "{\"error\":true,\"data\":\"nope\"}"), result);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, http.InFlight);
        var request = Assert.Single(server.Requests);
        Assert.StartsWith("POST /login/ HTTP/1.1\r\n", request);
        Assert.Contains("x-access-token: tok\r\n", request);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", request);
        // Form encoding turns the space into + and the & inside the value into %26, so it cannot
        // be taken for a field separator.
        Assert.EndsWith("\r\n\r\nusername=a+b%26c&amount=100", request);
    }

    [Fact]
    public void A_server_that_never_answers_is_reported_as_a_failure_after_the_time_limit()
    {
        // The reason may be shown to the player: its number is written the same under any culture.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            NeverAnswered();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static void NeverAnswered()
    {
        using var server = new TinyHttpServer(null);
        var dispatcher = new Dispatcher();
        // The 200 ms limit is what the error text must show as "0.2 s", even though the current
        // culture would write "0,2".
        using var http = new HttpService(dispatcher, TimeSpan.FromMilliseconds(200));
        HttpResult? result = null;

        http.Get(server.Url, null, r => result = r);

        // A rig waiting for replies wakes once the failure is queued.
        Assert.True(http.WaitForReplies(Deadline));
        Assert.Equal(1, dispatcher.Pending);
        dispatcher.Drain();
        Assert.NotNull(result);
        Assert.True(result.IsFailure);
        Assert.Contains("no reply within 0.2 s", result.Error);
        Assert.Equal(HttpFailure.TimedOut, result.Failure);
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file", null, HttpFailure.Other)]
    [InlineData("get-balance/42", null, HttpFailure.Other)]
    [InlineData("http://127.0.0.1:1/", null, HttpFailure.NotReachable)]
    [InlineData("http://127.0.0.1:1/", "s3cr3t\r\nX-Admin: 1", HttpFailure.Other)]
    public void Requests_that_cannot_be_sent_complete_as_failures(string url, string? token, HttpFailure kind)
    {
        // The rows cover a scheme that is not HTTP, a relative address, a port where nothing
        // listens, and a header value with a line break. Only the refused connection counts as
        // NotReachable. The last row uses that same port yet expects Other, which shows that the
        // header is rejected before any connection is tried.
        var dispatcher = new Dispatcher();
        using var http = new HttpService(dispatcher);
        HttpResult? result = null;

        http.Get(url, token is null ? null : [new("x-access-token", token)], r => result = r);

        Assert.True(SpinWait.SpinUntil(() => dispatcher.Pending > 0, Deadline));
        dispatcher.Drain();
        Assert.NotNull(result);
        Assert.True(result.IsFailure);
        Assert.NotEmpty(result.Error);
        Assert.Equal(kind, result.Failure);
        Assert.DoesNotContain("s3cr3t", result.Error);
    }

    [Fact]
    public void Disposing_cancels_requests_in_flight_and_they_never_complete()
    {
        using var server = new TinyHttpServer(null);
        var dispatcher = new Dispatcher();
        var http = new HttpService(dispatcher);
        var completed = false;

        http.Get(server.Url, null, _ => completed = true);
        // Waiting until the server has recorded the request makes sure it is really in flight when
        // Dispose is called.
        Assert.True(SpinWait.SpinUntil(() => !server.Requests.IsEmpty, Deadline));

        // The default time limit is far off: a rig waiting for replies waits while this one is missing.
        Assert.False(http.WaitForReplies(TimeSpan.FromMilliseconds(20)));
        http.Dispose();

        // Either outcome ends the wait. Draining afterwards gives a wrongly queued callback its
        // chance to run, so the last assertion cannot pass merely because nobody drained.
        Assert.True(SpinWait.SpinUntil(() => http.InFlight == 0 || dispatcher.Pending > 0, Deadline));
        dispatcher.Drain();
        Assert.Equal(0, http.InFlight);
        Assert.False(completed);
    }
}
