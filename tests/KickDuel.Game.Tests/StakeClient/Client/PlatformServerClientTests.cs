using KickDuel.Engine.Services;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Client;

/// <summary>The client against the real platform server on loopback.</summary>
public sealed class PlatformServerClientTests(PlatformServerFixture platform) : IClassFixture<PlatformServerFixture>
{
    private static string NewName() => "player-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Signs up as the login screen does: the user record read, the access token kept in memory.</summary>
    private static string SignUp(ClientRig rig, string name, string password)
    {
        var reply = rig.Request(c => c.UserSignUp(name, password));
        Assert.True(reply.Success, reply.Json);
        rig.Host.Run(() =>
        {
            Assert.True(WGPOrvoWalletUser.GetUser(reply.Json, out var err, false), err);
            GameConfig.GAMESERVER_TOKEN = JsonHelper.MemberText(JsonHelper.Member(JsonHelper.Parse(reply.Json), "data"), "accessToken");
        });
        Assert.DoesNotContain(rig.Host.Run(() => GameConfig.GAMESERVER_TOKEN!), ReplyRedactor.Redact(reply.Json));
        return rig.Host.Run(() => WGPOrvoWalletUser.m_id);
    }

    [Fact]
    public void A_new_user_signs_up_reads_its_balance_and_profile_and_takes_free_tokens()
    {
        using var rig = new ClientRig(platform.Server.BaseUrl);
        var name = NewName();
        var id = SignUp(rig, name, "correct horse 1");
        Assert.True(WGPHandler.IsValidId(id), id);

        var balance = rig.Request(c => c.UserGetBalance(id));
        Assert.Equal(1000f, WGPHandler.GetBalanceFloat(balance.Json, out var err));
        Assert.Equal("", err);

        var profile = rig.Request(c => c.GetUserProfile());
        var byId = rig.Request(c => c.GetUserInfo(id));
        rig.Host.Run(() =>
        {
            WGPOrvoWalletUser.m_userName = "";
            Assert.True(WGPOrvoWalletUser.GetUser(profile.Json, out var e1, false), e1);
            Assert.Equal(name, WGPOrvoWalletUser.m_userName);
            Assert.True(WGPOrvoWalletUser.GetUser(byId.Json, out var e2, true), e2);
        });

        var faucet = rig.Request(c => c.UserFaucet(id));
        rig.Host.Run(() =>
        {
            Assert.True(WGPOrvoWalletUser.GetUser(faucet.Json, out var e3, false), e3);
            Assert.True(WGPOrvoWalletUser.m_balance > 1000f);
        });
    }

    [Fact]
    public void Refusals_arrive_as_envelopes_with_the_servers_reason()
    {
        using var rig = new ClientRig(platform.Server.BaseUrl);
        var name = NewName();
        SignUp(rig, name, "pass-one-1");

        var wrong = rig.Request(c => c.UserLogin(name, "not the password"));
        Assert.True(wrong.Success);
        rig.Host.Run(() => Assert.False(WGPOrvoWalletUser.GetUser(wrong.Json, out var err, false) || err.Length == 0));

        var login = rig.Request(c => c.UserLogin(name, "pass-one-1"));
        rig.Host.Run(() => Assert.True(WGPOrvoWalletUser.GetUser(login.Json, out var err, false), err));

        // Someone else's balance, and a route of the server that does not exist.
        var other = rig.Request(c => c.UserGetBalance("someone-else"));
        Assert.True(WGPHandler.GetBalanceFloat(other.Json, out var reason) < 0);
        Assert.StartsWith("\"", reason);
        rig.Host.Run(() => GameConfig.BASE_URL = platform.Server.BaseUrl + "nowhere/");
        var missing = rig.Request(c => c.GetGametype());
        Assert.True(missing.Success);
        Assert.True(WGPHandler.IsErr(missing.Json, out _));
    }
}
