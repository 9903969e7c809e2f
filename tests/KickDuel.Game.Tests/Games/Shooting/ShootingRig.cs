using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Framework.Multiplayer;

namespace KickDuel.Game.Tests.Games.Shooting;

/// <summary>
/// Two devices with the shooting level on the in-memory hub: A opens it first and makes the room,
/// B finds it. The zombies stand still (their shuffle is switched off) so that a tap can be aimed.
/// </summary>
internal sealed class ShootingRig
{
    public ShootingRig(bool withPartner = true)
    {
        Pair = DevicePair.OnHub();
        Open(A);
        Assert.True(Pair.StepUntil(() => State(A) == ShootingStatus.WAITING_PARTNER, 10));
        Hold(A);
        if (withPartner)
        {
            AddPartner();
        }
    }

    /// <summary>B opens the level and joins A's room.</summary>
    public void AddPartner()
    {
        Open(B);
        Assert.True(Pair.StepUntil(() => State(A) == ShootingStatus.TOGETHER && State(B) == ShootingStatus.TOGETHER, 10));
        Hold(B);
    }

    public DevicePair Pair { get; }

    public MatchDevice A => Pair.A;

    public MatchDevice B => Pair.B;

    public static ShootingStatus State(MatchDevice host) =>
        host.Run(() => host.Device.World.FindObject(ShootingTestLevel.NETWORK)?.GetBehaviour<ShootingNetworkManager>()?.State ?? ShootingStatus.CONNECTING);

    /// <summary>The zombie of that index on a device, or none once it is gone.</summary>
    public static MGTestLevelOnline? Zombie(MatchDevice host, int index) => host.Run(() =>
    {
        var zombies = new List<MGTestLevelOnline>();
        host.Device.World.FindAll(zombies);
        return zombies.FirstOrDefault(z => z.IsAlive && z.Name == "Zombie" + index);
    });

    public static Vector3 PositionOf(MatchDevice host, int index) => host.Run(() => Zombie(host, index)!.Object.Position);

    /// <summary>A press and a release of the pointer on a world point of that device.</summary>
    public void Tap(MatchDevice host, Vector2 world)
    {
        host.Input.PointerPosition = host.Run(() => Camera2D.Main!.WorldToScreen(new Vector3(world, 0)));
        host.Input.PointerDown = true;
        Pair.Step();
        host.Input.PointerDown = false;
        Pair.Step();
    }

    private static void Open(MatchDevice host)
    {
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Run(() => host.Device.Screens.Load(GameScreens.ShootingTestLevel));
    }

    private static void Hold(MatchDevice host) => host.Run(() =>
    {
        var walkers = new List<ZombieWalker>();
        host.Device.World.FindAll(walkers);
        foreach (var walker in walkers)
        {
            walker.Enabled = false;
        }
    });
}
