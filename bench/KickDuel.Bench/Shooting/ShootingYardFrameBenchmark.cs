using BenchmarkDotNet.Attributes;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;

namespace KickDuel.Bench.Shooting;

/// <summary>
/// One frame of the shooting yard, offline, with its zombies shuffling and drawn through the null
/// renderer: time and bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class ShootingYardFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost("bench", frameSeconds: 1.0 / 60);
        GameBoot.Install(_host.Device, new GameBootOptions { Sounds = false });
        _host.Run(() => _host.Device.Screens.Load(GameScreens.ShootingTestLevel));

        // Warm up: the first frames build the screen and paint the yard.
        _host.RunFrames(30);
    }

    [Benchmark]
    public void Frame() => _host.RunFrames(1);
}
