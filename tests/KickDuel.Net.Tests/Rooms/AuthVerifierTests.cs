/*
 * Checks how the room core logs a client in through an `IAuthVerifier`, using a fake verifier that
 * answers either at once or when the test releases it. With an immediate answer the login ends in
 * a welcome or a refusal with a cause; with a held one, the test watches what the connection may
 * send meanwhile.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

public sealed class AuthVerifierTests
{
    private sealed class TokenTable : IAuthVerifier
    {
        /// <summary>
        /// While null, `VerifyAsync` returns a completed task; once set, the login stays open until
        /// the test completes this source.
        /// </summary>
        public TaskCompletionSource<AuthVerdict>? Pending { get; set; }

        public Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation) =>
            Pending?.Task ?? Task.FromResult(token == "good" ? AuthVerdict.Accept("user1") : AuthVerdict.Reject("unknown token"));
    }

    [Theory]
    [InlineData("good", 1, ConnectFailCause.None)]
    [InlineData("bad", 1, ConnectFailCause.AuthenticationFailed)]
    [InlineData(null, 1, ConnectFailCause.AuthenticationFailed)]
    [InlineData("good", 2, ConnectFailCause.UserIdMismatch)]
    public void The_verified_user_id_must_match_the_claimed_one(string? token, int connection, ConnectFailCause expected)
    {
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, Verifier = new TokenTable() });
        rig.Hello(connection, token: token);

        // The verifier answered at once, so the login is finished inline, with nothing posted for later.
        Assert.Equal(0, rig.RunPosted());
        if (expected == ConnectFailCause.None)
        {
            Assert.Single(rig.Got<WelcomeMessage>(connection));
        }
        else
        {
            Assert.Equal(expected, Assert.IsType<RefusedMessage>(rig.Dropped[connection]).Cause);
        }
    }

    [Fact]
    public void Nothing_but_pings_is_accepted_while_the_login_is_checked()
    {
        var verifier = new TokenTable { Pending = new TaskCompletionSource<AuthVerdict>() };
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, Verifier = verifier });
        rig.Hello(1, token: "good");
        rig.Send(1, new PingMessage(1, 0, 0));
        Assert.Empty(rig.Dropped);
        // Unlike the ping before it, a join sent before the verdict drops the connection.
        rig.Send(1, JoinAnyMessage.Instance);
        Assert.True(rig.Dropped.ContainsKey(1));
        verifier.Pending.SetResult(AuthVerdict.Accept("user1"));
        // Polled for up to 2000 ms, since the verdict may be queued after `SetResult` returns.
        // Accepting the dropped connection's token must then yield no welcome.
        Assert.True(SpinWait.SpinUntil(() => rig.RunPosted() > 0, 2000), "the verdict is posted back");
        Assert.Empty(rig.Got<WelcomeMessage>(1));
    }
}
