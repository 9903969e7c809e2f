using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Games.Sumo;

/// <summary>
/// The two fighters of the sumo screen on one headless device, with a locator and a duel manager
/// whose round can be opened and closed by hand, and a player that records what the local fighter sends.
/// </summary>
public sealed class SumoRig
{
    public SumoRig()
    {
        Host.Run(() =>
        {
            var locator = new SceneObject(nameof(MGNetWorkClassCaller)).AddBehaviour<MGNetWorkClassCaller>();
            Duel = new SceneObject(nameof(SumoGameSyncManager)).AddBehaviour<SumoGameSyncManager>();
            locator.m_gsyncManager = Duel;
            var background = new SceneObject("Background").AddBehaviour<MGBackgroundHandler>();
            (Local, Opp) = FighterLayout.AddFighters(background, background.Object, default, SumoScreen.FIGHTER_GAP, 1f);
            Player = new SceneObject("Player").AddBehaviour<RecordingPlayer>();
            Local.m_nwPlayer = Player;
        });
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; } = new();

    public SumoGameSyncManager Duel { get; private set; } = null!;

    public SumoLocalHandler Local { get; private set; } = null!;

    public SumoLocalHandler Opp { get; private set; } = null!;

    public RecordingPlayer Player { get; private set; } = null!;

    /// <summary>The round runs and takes taps (no start countdown on this screen).</summary>
    public void OpenRound() => Host.Run(() => Duel.m_gameStarted = true);

    public float X(SumoLocalHandler fighter) => Host.Run(() => fighter.m_skel!.Object.LocalPosition.X);

    /// <summary>Remembers every count sent and every full meter, sends nothing.</summary>
    public sealed class RecordingPlayer : FighterPlayer
    {
        public List<int> Sent { get; } = [];

        public List<int> FullAt { get; } = [];

        public override void SendTapCount(int tapCount) => Sent.Add(tapCount);

        public override void OnFullMeter() => FullAt.Add(m_localHandler?.m_tapHandler.m_tapCount ?? -1);

        public override void OnResultCallBack()
        {
        }
    }
}
