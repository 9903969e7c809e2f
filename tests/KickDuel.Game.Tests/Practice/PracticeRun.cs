using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Practice;

/// <summary>
/// One device that opens the practice screen at once, as <c>--screen Practice</c> does, its player a
/// <see cref="MatchBot"/> (its own seed) that plays through the pointer.
/// </summary>
internal sealed class PracticeRun
{
    public const double Frame = 0.05;

    private PracticeRun(HeadlessHost host, MatchBot player)
    {
        Host = host;
        Player = player;
    }

    public HeadlessHost Host { get; }

    public MatchBot Player { get; }

    public MGUIHandler? Ui => Host.Run(() => MGUIHandler.Current);

    public PracticeMatch? Match => Host.Run(() => Host.Device.World.FindFirst<PracticeMatch>());

    /// <param name="deviceSeed">The device's random source (the practice's seeds are drawn from it).</param>
    /// <param name="playerSeed">The player's picks.</param>
    public static PracticeRun Start(int deviceSeed, int playerSeed)
    {
        var host = new HeadlessHost("player", Frame, seed: deviceSeed, game: new GameIdentity(GameBoot.NAME));
        host.Device.Drawing.Enabled = false;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        var player = new MatchBot(playerSeed);
        host.Device.Input = new MatchBotInput(new ScriptedInput(), player);
        // A room service of its own, for the menu a practice returns to (nobody pumps it: it never answers).
        var service = new InMemoryHub(new DeviceClockTimeSource(host.Clock), deviceSeed);
        host.Run(() =>
        {
            MultiplayerClient.Current.UseSessions(() => service.CreateSession(), "service");
            host.Device.Screens.Load(GameScreens.Practice);
        });
        return new PracticeRun(host, player);
    }

    /// <summary>Plays until the player's result shows; the computer's picks, read before anything ends its device.</summary>
    public IReadOnlyList<(int Round, int Spot)> PlayToResult()
    {
        if (!Host.RunUntil(() => Player.Outcome is not null, 400))
        {
            throw new InvalidOperationException($"the practice reached no result (device seed {Host.Device.Random.Seed}, game time {Host.Device.Time.Time:0.0} s)");
        }

        return [.. Match!.Computer!.Bot!.Picks];
    }
}
