using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Shell;

/// <summary>The match screen on one device with two player entities registered, as a match has them.</summary>
internal sealed class MatchShellFixture
{
    public MatchShellFixture(bool sounds = false, string name = "device")
    {
        Game = GameDevice.Start(GameScreens.IngameScene, sounds: sounds, name: name);
        (Local, Opp) = Game.Run(() => (new SceneObject("Robin").AddBehaviour<FootballPlayer>(), new SceneObject("Kestrel").AddBehaviour<FootballPlayer>()));

        // After their first run, which registers entities by ownership; these have no room behind them.
        Game.Frames(1);
        Game.Run(() =>
        {
            Identify(Local, "Robin", "u-robin");
            Identify(Opp, "Kestrel", "u-kestrel");
            MGNWGameManager.I.LocalPlayer = Local;
            MGNWGameManager.I.OppPlayer = Opp;
        });
    }

    public GameDevice Game { get; }

    public FootballPlayer Local { get; }

    public FootballPlayer Opp { get; }

    public MGUIHandler Ui => Game.Run(() => MGUIHandler.Current!);

    /// <summary>The connection manager of the screen, or a bare one when the layout has none.</summary>
    public MGNetworkManagerBase NetworkManager => Game.Run(() =>
        MGNetWorkClassCaller.I!.m_nwManager ??= new SceneObject("NetworkManager").AddBehaviour<MGNetworkManagerBase>());

    private static void Identify(FootballPlayer player, string name, string id)
    {
        player.m_wgpUserInfo = new WGPOrvoWalletUserShort(0, name, id);
        player.m_pPlayer = null;
    }
}
