/*
 * Logs in once by password and once by browser link while the log lines are recorded, then
 * searches those lines for the secrets that were used. The recorder is opened before the first rig
 * and read after the second is disposed, so start and shutdown are covered as well. The shared
 * "log" collection keeps this class from running in parallel with others in that collection.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Login;

[Collection("log")]
public sealed class LoginLogTests
{
    [Fact]
    public void No_password_code_key_or_token_of_either_login_reaches_a_log_line()
    {
        using var log = new LogLines("login");
        using (var rig = new LoginRig())
        {
            rig.Server.Route = r => FakePlatform.User("u1", "ann", 5, token: "srv-token-A");
            rig.Press(LoginScreen.LOGIN_HERE);
            rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
            rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw-secret-1");
            rig.Frames(1);
            rig.Press(LoginScreen.LOGIN_OK);
            rig.Frames(3);
            Assert.Equal(GameScreens.IngameScene, rig.Screen);
        }

        string verifier;
        using (var rig = new LoginRig())
        {
            rig.Server.Route = r => r.Path == "login/callback-server" ? FakePlatform.Ok("\"srv-token-B\"") : FakePlatform.User("u1", "ann", 5);
            rig.Press(LoginScreen.DEEP_LINK_LOGIN);
            rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=Code-secret-9"));
            rig.Frames(6);
            Assert.Equal(GameScreens.IngameScene, rig.Screen);
            // The verifier is made at run time, so it is read from the first request, the one that
            // exchanges the code for a token.
            verifier = rig.Server.Requests[0].Form["code_verifier"];
        }

        // With no lines recorded the search below would pass without proving anything.
        Assert.NotEmpty(log.Lines);
        foreach (var secret in new[] { "pw-secret-1", "srv-token-A", "srv-token-B", "Code-secret-9", verifier })
        {
            Assert.DoesNotContain(log.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }
}
