/*
 * Times one frame of a headless host that carries a populated scene. Setup registers and loads a
 * screen whose builder makes the objects, then runs ten frames so that building cost stays out of
 * the measurement. Each measured frame then drives the Drift behaviours, which gather phase in
 * FixedStep and write it to their object's position in OnFrame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Bench.Engine;

/// <summary>One host-loop frame of a screen with 1,000 objects: time and bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class HostFrameBenchmark
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost("bench", frameSeconds: 1.0 / 60);
        _host.Run(() =>
        {
            _host.Device.Screens.Register("bench", () =>
            {
                SceneObject? group = null;
                for (var i = 0; i < Objects; i++)
                {
                    // Each tenth index opens a new group that parents itself and the next nine, so
                    // 1000 objects hang under 100 extra group objects.
                    if (i % 10 == 0)
                    {
                        group = new SceneObject("group" + i);
                    }

                    var obj = new SceneObject("o" + i, group) { LocalPosition = new Vector3(i, 0, 0) };
                    obj.AddBehaviour<Drift>();
                }
            });
            _host.Device.Screens.Load("bench");
        });

        // Warm up: the first frames build the screen and size the loop's buffers.
        _host.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => _host.RunFrames(1);

    private sealed class Drift : Behaviour
    {
        private float _phase;

        public override void FixedStep() => _phase += Time.DeltaTime;

        public override void OnFrame()
        {
            var p = Object.LocalPosition;
            Object.LocalPosition = p with { Y = MathF.Sin(_phase) };
        }
    }
}
