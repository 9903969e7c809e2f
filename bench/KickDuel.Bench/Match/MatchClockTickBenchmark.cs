using BenchmarkDotNet.Attributes;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;

namespace KickDuel.Bench.Match;

/// <summary>
/// One lock-step tick of the match clock on the match screen: both players registered, a round
/// started, its countdowns over, and a shot moving (the ball, the keeper and the kicker figures).
/// When the shot ends it is set going again from its start, so every measured tick moves it.
/// </summary>
[MemoryDiagnoser]
public class MatchClockTickBenchmark
{
    private HeadlessHost _host = null!;
    private PenaltyGameSyncManager _gm = null!;
    private SwitchState _switcher = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost("bench", frameSeconds: 0.02);
        GameBoot.Install(_host.Device, new GameBootOptions { Sounds = false });
        _host.Device.Screens.Load(GameScreens.IngameScene);
        _host.RunFrames(2);
        _host.Run(Build);
        _host.RunFrames(2);
        _host.Run(StartShot);

        // Warm up: lists sized, figures' first frames played, the code compiled.
        for (var i = 0; i < 500; i++)
        {
            if (!Tick())
            {
                throw new InvalidOperationException("the match clock took no tick");
            }
        }
    }

    [Benchmark]
    public bool Tick()
    {
        using var _ = _host.Device.Enter();
        if (_switcher.IsFinished())
        {
            // The shot again from its start, without the round-end sequence around it.
            _switcher.m_moveTimer = 0;
            _switcher.m_timerFactor = 0;
            _switcher.m_ballMoveFinished = false;
            _switcher.m_GO = true;
        }

        return _gm.FixedStep(0.02f);
    }

    private void Build()
    {
        var locator = MGNetWorkClassCaller.I!;
        _switcher = PenaltyGameSyncManager.Current?.m_switchState ?? PenaltyField.Build(null);
        if (locator.m_nwRoomTimer is null)
        {
            locator.m_nwRoomTimer = new SceneObject("RoomTimer").AddBehaviour<PenaltyRoomTimer>();
        }

        if (locator.m_gsyncManager is null)
        {
            var gm = new PenaltyGameSyncManager { m_switchState = _switcher };
            new SceneObject("Match").Attach(gm);
            locator.m_gsyncManager = gm;
        }

        _gm = (PenaltyGameSyncManager)locator.m_gsyncManager;
        new SceneObject("Me").AddBehaviour<FootballPlayer>();
        new SceneObject("Them").AddBehaviour<FootballPlayer>();
    }

    private void StartShot()
    {
        var registry = MGNWGameManager.I;
        var players = new List<FootballPlayer>();
        _host.Device.World.FindAll(players);
        registry.LocalPlayer = players[0];
        registry.OppPlayer = players[1];
        if (_gm.m_entities.Count < 2)
        {
            throw new InvalidOperationException($"{_gm.m_entities.Count} players registered with the match clock, not 2");
        }

        _gm.ReadyToPlay();
        _switcher.SwitchKicker(default);
        _gm.StartGame();
        var ui = MGUIHandler.Current!;
        ui.m_countDown?.Object.SetActive(false);
        ui.m_actionCountDown?.Object.SetActive(false);
        _switcher.kicker!.SetGoalKeeperTargetPosIndex(0);
        _switcher.kicker.SetBallTargetPosIndex(2);
        _switcher.GO();
    }
}
