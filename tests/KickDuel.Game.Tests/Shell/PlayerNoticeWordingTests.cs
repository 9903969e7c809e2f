/*
 * Pins the exact wording of player notices and whether they offer Retry, without a scene or a
 * network. ForPlatform is fed a table of HTTP outcomes and ForRoom a list of connect failures, and
 * the resulting text is compared whole. A last case covers long server text with line breaks. A
 * change of wording therefore has to be made in these tables too.
 */
using KickDuel.Engine.Services;
using KickDuel.Game.StakeClient;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Tests.Shell;

/// <summary>What a failed platform exchange or room connect says to the player, and whether Retry is offered.</summary>
public sealed class PlayerNoticeWordingTests
{
    private const string BASE = "http://127.0.0.1:5080/api/v1/";
    /// <summary>
    /// Scheme, host and port only: the notice drops the "/api/v1/" path of BASE.
    /// </summary>
    private const string AT = "The platform at http://127.0.0.1:5080 ";

    /// <summary>
    /// Columns are the success flag, the reply text, the exchange, the expected notice and whether
    /// Retry is offered. With false the second column is the cause itself; with true it is a body
    /// to be read, even for an error status such as 401. An unreachable or timed-out platform gets
    /// a fixed phrase, while other causes are quoted. Statuses 400, 401 and 429 read as refused,
    /// 500 and 502 as failed, and a body that is not JSON gives way to the status number.
    /// </summary>
    public static TheoryData<bool, string, HttpResult?, string?, bool> PlatformCases() => new()
    {
        // No reply: the cause the HTTP service reported.
        { false, "Connection refused (127.0.0.1:5080)", HttpResult.Failed("Connection refused (127.0.0.1:5080)", HttpFailure.NotReachable), AT + "is not reachable.", true },
        { false, "no reply within 15 s", HttpResult.Failed("no reply within 15 s", HttpFailure.TimedOut), AT + "timed out.", true },
        { false, "reply cut short", HttpResult.Failed("reply cut short", HttpFailure.Other), AT + "failed: reply cut short.", true },
        { false, "no record of the exchange", null, AT + "failed: no record of the exchange.", true },

        // A reply: the server's reason without JSON quotes; only a busy or failing server is worth a retry.
        { true, "{\"error\":true,\"data\":\"wrong password\"}", Reply(401, "{\"error\":true,\"data\":\"wrong password\"}"), AT + "refused: wrong password.", false },
        { true, "{\"error\":true,\"data\":\"faucet used recently: try again in 30 s\"}", Reply(429, "{\"error\":true,\"data\":\"faucet used recently: try again in 30 s\"}"), AT + "refused: faucet used recently: try again in 30 s.", true },
        { true, "{\"error\":true,\"data\":\"internal error\"}", Reply(500, "{\"error\":true,\"data\":\"internal error\"}"), AT + "failed: internal error.", true },
        { true, "<html>bad gateway</html>", Reply(502, "<html>bad gateway</html>"), AT + "failed: HTTP 502.", true },
        { true, "{\"error\":true,\"data\":{\"code\":7}}", Reply(400, "{\"error\":true,\"data\":{\"code\":7}}"), AT + "refused: {\"code\":7}.", false },

        // Refused on this device before anything was sent: the reason alone.
        { true, "{\"error\":true,\"data\":\"Not signed in\"}", null, "Not signed in.", false },

        // Nothing failed.
        { true, "{\"error\":false,\"data\":{\"_id\":\"u1\"}}", Reply(200, "{\"error\":false,\"data\":{\"_id\":\"u1\"}}"), null, false },
    };

    [Theory]
    [MemberData(nameof(PlatformCases))]
    public void A_platform_exchange_is_worded_with_the_address_and_the_cause(bool success, string json, HttpResult? exchange, string? text, bool retry)
    {
        var notice = PlayerNotice.ForPlatform(PlayerNotice.SIGN_IN_FAILED, BASE, success, json, exchange);

        Assert.Equal(text, notice?.Text);
        // A null expected text means that no notice is made, so the retry value of that row is not
        // compared.
        if (notice is not null)
        {
            Assert.Equal(retry, notice.CanRetry);
            Assert.Equal(PlayerNotice.SIGN_IN_FAILED, notice.Title);
        }
    }

    /// <summary>
    /// An expired keep-alive is worded as a timeout. Among the refusals only a full server offers
    /// Retry, since the others would meet the same answer again. The closing full stop is added
    /// only when missing: "Full." keeps its one, "token expired" gains one. A shutdown quotes the
    /// server's text only where it says more than that the link was closed.
    /// </summary>
    [Theory]
    [InlineData(ConnectFailCause.Unreachable, "The server could not be reached.", "The room server at 127.0.0.1:5055 is not reachable.", true)]
    [InlineData(ConnectFailCause.Timeout, "The link timed out.", "The room server at 127.0.0.1:5055 timed out.", true)]
    [InlineData(ConnectFailCause.KeepAliveExpired, "The session was not serviced in time.", "The room server at 127.0.0.1:5055 timed out.", true)]
    [InlineData(ConnectFailCause.AuthenticationFailed, "Login was not accepted: token expired", "The room server at 127.0.0.1:5055 refused: Login was not accepted: token expired.", false)]
    [InlineData(ConnectFailCause.VersionMismatch, "Game version \"x\" is not served here.", "The room server at 127.0.0.1:5055 refused: Game version \"x\" is not served here.", false)]
    [InlineData(ConnectFailCause.ServerFull, "Full.", "The room server at 127.0.0.1:5055 refused: Full.", true)]
    [InlineData(ConnectFailCause.ServerShutdown, "The server closed the link.", "The room server at 127.0.0.1:5055 closed the connection.", true)]
    [InlineData(ConnectFailCause.ServerShutdown, "The server is restarting", "The room server at 127.0.0.1:5055 closed the connection: The server is restarting.", true)]
    [InlineData(ConnectFailCause.None, "No room service is configured.", "The room server at 127.0.0.1:5055 failed: No room service is configured.", true)]
    public void A_room_connect_is_worded_with_the_address_and_the_cause(ConnectFailCause cause, string text, string expected, bool retry)
    {
        var notice = PlayerNotice.ForRoom(PlayerNotice.NO_MATCH, "127.0.0.1:5055", cause, text);

        Assert.Equal(expected, notice.Text);
        Assert.Equal(retry, notice.CanRetry);
    }

    [Fact]
    public void A_servers_text_is_shown_on_one_short_line()
    {
        // An empty address drops the "at ..." part of the sentence. The line break becomes a
        // single space, and the 400 letters force the text to be cut.
        var notice = PlayerNotice.ForRoom(PlayerNotice.NO_MATCH, string.Empty, ConnectFailCause.Kicked, "line one\r\nline two " + new string('x', 400));

        Assert.StartsWith("The room server refused: line one line two xxx", notice.Text);
        Assert.DoesNotContain('\n', notice.Text);
        // The limit covers the whole sentence; uncut, it would be over 400 characters. The text is
        // passed along so that a failure prints it.
        Assert.True(notice.Text.Length < 220, notice.Text);
    }

    /// <summary>
    /// Builds an exchange that did get a reply; the rows vary only in status and body, and the
    /// first argument is false even for 200.
    /// </summary>
    private static HttpResult Reply(int status, string body) => new(false, string.Empty, status, body);
}
