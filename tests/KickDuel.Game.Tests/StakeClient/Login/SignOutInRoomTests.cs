using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class SignOutInRoomTests
{
    [Fact]
    public void Signing_out_in_a_room_leaves_it_as_the_exit_does_then_opens_the_login_screen()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        pair.MeetInRoom();

        pair.A.Run(() => DeviceContextWorld().FindFirst<WGPUserInfoPopup>()!.SignOut());

        Assert.True(pair.StepUntil(() => pair.A.Run(() => Engine.Hosting.DeviceContext.Current.Screens.Current) == GameScreens.WGPLogin, 10));
        Assert.False(pair.A.Run(MultiplayerService.IsInRoom));
        Assert.Null(pair.A.Run(() => GameConfig.GAMESERVER_TOKEN));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGNetWorkClassCaller.I?.m_uiHandler?.popupOppLeftRoom?.IsShowing == true), 10));
    }

    private static Engine.Scene.World DeviceContextWorld() => Engine.Hosting.DeviceContext.Current.World;
}
