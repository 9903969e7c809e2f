/*
 * Starts two game devices in one process and checks that statics and singletons changed inside one
 * device's Run stay unseen inside the other's. Device a is changed first, then both run a frame,
 * and the assertions read b's values, the Balance text of both and the singleton references each
 * one hands out.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Framework;

public sealed class TwoDeviceTests
{
    [Fact]
    public void Two_devices_in_one_process_keep_their_own_global_state()
    {
        var a = GameDevice.Start(GameScreens.IngameScene, name: "a");
        var b = GameDevice.Start(GameScreens.IngameScene, name: "b");

        a.Run(() =>
        {
            GameConfig.TOKEN_PER_MATCH = 50;
            GameConfig.GAMESERVER_TOKEN = "token-a";
            MGNWGameManager.I.MatchID = "match-a";
            WGPOrvoWalletUser.m_balance = 250;
            SoundManager.Instance!.SetSFXSoundVolume(0);
            MGUIHandler.Current!.popupSetting!.Show();
            MGInformUI.I!.ShowText("only on a", 1.5f, false);
        });
        a.Frames(1);
        // b runs a frame as well, so a value leaking from a would also have its chance to reach
        // b's Balance text.
        b.Frames(1);

        b.Run(() =>
        {
            Assert.Equal(100f, GameConfig.TOKEN_PER_MATCH);
            Assert.Null(GameConfig.GAMESERVER_TOKEN);
            Assert.Null(MGNWGameManager.I.MatchID);
            Assert.Equal(0f, WGPOrvoWalletUser.m_balance);
            Assert.False(SoundManager.IsSoundMute);
            Assert.Same(MGUIHandler.Current!.popupMenu, BasePopup.m_currPopup);
            Assert.False(MGInformUI.I!.Object.ActiveSelf);
        });
        Assert.Equal("250", a.Text("Balance"));
        Assert.Equal("0", b.Text("Balance"));

        var objectsOnA = a.Run(() => (MGNetWorkClassCaller.I, MGInformUI.I, SoundManager.Instance));
        var objectsOnB = b.Run(() => (MGNetWorkClassCaller.I, MGInformUI.I, SoundManager.Instance));
        Assert.NotSame(objectsOnA.Item1, objectsOnB.Item1);
        Assert.NotSame(objectsOnA.Item2, objectsOnB.Item2);
        Assert.NotSame(objectsOnA.Item3, objectsOnB.Item3);
        Assert.Same(objectsOnA.Item2, a.Run(() => MGInformUI.I));
    }
}
