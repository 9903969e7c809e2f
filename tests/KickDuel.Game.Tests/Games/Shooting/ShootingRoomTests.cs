/*
 * Checks who shares a room with whom when devices open, leave and reopen the shooting yard. The
 * first test builds its own DevicePair, because B must sit in a room that is not a yard; the
 * others start from a ShootingRig, where A has made the room and B has joined it. Progress is made
 * by stepping the pair until the network states match, so each wait has a time limit and fails the
 * test when it runs out.
 */
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Framework.Multiplayer;

namespace KickDuel.Game.Tests.Games.Shooting;

public sealed class ShootingRoomTests
{
    [Fact]
    public void A_shooter_never_enters_an_open_penalty_room()
    {
        var pair = DevicePair.OnHub();
        // B connects through MultiplayerService alone, without loading the yard, and leaves one of
        // two seats free, so a shooter who took whatever room is open would land here.
        pair.B.Run(() =>
        {
            MultiplayerService.SetLocalNickName("kicker_1");
            MultiplayerService.Connect(MGNetworkManagerBase.GameVersion);
        });
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MultiplayerService.IsConnected), 5));
        pair.B.Run(() => Assert.True(MultiplayerService.MakeRoom("penalty-room", new RoomSettings { MaxPlayers = 2 })));
        Assert.True(pair.StepUntil(() => pair.B.Run(MultiplayerService.IsInRoom), 5));

        GameBoot.Install(pair.A.Device, new GameBootOptions());
        pair.A.Run(() => pair.A.Device.Screens.Load(GameScreens.ShootingTestLevel));
        Assert.True(pair.StepUntil(() => ShootingRig.State(pair.A) == ShootingStatus.WAITING_PARTNER, 10));

        Assert.NotEqual("penalty-room", pair.A.Run(MultiplayerService.GetRoomName));
        // B still being alone shows from the other side that A did not join.
        Assert.Single(pair.B.Run(MultiplayerService.GetPlayerList));
    }

    [Fact]
    public void Exit_leaves_the_yard_for_the_match_screen_and_the_yard_opens_for_the_next_shooter()
    {
        var rig = new ShootingRig();
        var exit = rig.B.Run(() => rig.B.Device.World.FindObject(ShootingTestLevel.EXIT)!.GetBehaviour<Button>()!);
        // The pointer rests on the button for a step before it goes down. The release is set
        // without a step of its own and is first seen by the wait that follows.
        rig.B.Input.PointerPosition = rig.B.Run(() => exit.ScreenCenter);
        rig.Pair.Step();
        rig.B.Input.PointerDown = true;
        rig.Pair.Step();
        rig.B.Input.PointerDown = false;

        Assert.True(rig.Pair.StepUntil(() => rig.B.Device.Screens.Current == GameScreens.IngameScene, 3));
        Assert.True(rig.Pair.StepUntil(() => ShootingRig.State(rig.A) == ShootingStatus.PARTNER_LEFT, 3));
        // A partner's leaving must not take zombies along: all of them still live on A.
        Assert.Equal(ShootingTestLevel.Spots.Length, rig.A.Run(() => Enumerable.Range(0, ShootingTestLevel.Spots.Length).Count(i => ShootingRig.Zombie(rig.A, i) is not null)));

        // Alone, A clears one zombie; the next shooter finds the yard as A left it.
        var at = ShootingRig.PositionOf(rig.A, 1);
        rig.Tap(rig.A, new System.Numerics.Vector2(at.X, at.Y));
        // The rig already ran GameBoot.Install on B, so loading the screen is enough to bring B
        // back as the next shooter.
        rig.B.Run(() => rig.B.Device.Screens.Load(GameScreens.ShootingTestLevel));
        Assert.True(rig.Pair.StepUntil(() => ShootingRig.State(rig.A) == ShootingStatus.TOGETHER && ShootingRig.State(rig.B) == ShootingStatus.TOGETHER, 10));
        Assert.True(rig.Pair.StepUntil(() => ShootingRig.Zombie(rig.B, 1) is null, 2));
        Assert.NotNull(ShootingRig.Zombie(rig.B, 2));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(3.0)]
    public void After_a_cleared_yard_both_shooters_pressing_again_meet_in_one_fresh_yard(double gap)
    {
        var rig = new ShootingRig();
        var yard = rig.A.Run(MultiplayerService.GetRoomName);

        // Three shots each, so neither magazine runs dry.
        for (var i = 0; i < ShootingTestLevel.Spots.Length; i++)
        {
            // Even indexes go to A and odd ones to B: 0, 2, 4 against 1, 3, 5. Each position is
            // read on the device that shoots.
            var shooter = i % 2 == 0 ? rig.A : rig.B;
            var at = ShootingRig.PositionOf(shooter, i);
            rig.Tap(shooter, new System.Numerics.Vector2(at.X, at.Y));
        }

        Assert.True(rig.Pair.StepUntil(() => rig.A.Run(() => rig.A.Device.World.FindObject(ShootingTestLevel.CLEARED)!.ActiveSelf)
            && rig.B.Run(() => rig.B.Device.World.FindObject(ShootingTestLevel.CLEARED)!.ActiveSelf), 5));

        static ShootingNetworkManager Network(MatchDevice host) => host.Run(() => host.Device.World.FindObject(ShootingTestLevel.NETWORK)!.GetBehaviour<ShootingNetworkManager>()!);
        // Kept from before the reload, because the old managers were already TOGETHER; only a
        // different instance shows that a device is in a new yard.
        var (oldA, oldB) = (Network(rig.A), Network(rig.B));
        rig.A.Run(oldA.PlayAgain);
        rig.Pair.StepFor(gap);
        rig.B.Run(oldB.PlayAgain);

        // Together in a reloaded yard, and still so once every leave and every empty room has played out.
        bool Together() => Network(rig.A) is { State: ShootingStatus.TOGETHER } a && a != oldA
            && Network(rig.B) is { State: ShootingStatus.TOGETHER } b && b != oldB
            && rig.A.Run(MultiplayerService.GetRoomName) == rig.B.Run(MultiplayerService.GetRoomName);
        Assert.True(rig.Pair.StepUntil(Together, 10));
        // Meeting once is not enough: a late leave could still part the two, so the same condition
        // is checked again after a pause.
        rig.Pair.StepFor(3);
        Assert.True(Together());
        Assert.NotEqual(yard, rig.A.Run(MultiplayerService.GetRoomName));
        Assert.All(Enumerable.Range(0, ShootingTestLevel.Spots.Length), i => Assert.NotNull(ShootingRig.Zombie(rig.B, i)));
    }
}
