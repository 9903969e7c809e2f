/*
 * Runs each shared scenario against three set-ups, so the hub cannot drift from the real server
 * unnoticed. Each case builds a backend of its own, and no rooms or players carry over from one to
 * the next.
 */
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

/// <summary>The same behaviour table against the in-memory hub and against the real server over loopback.</summary>
public sealed class RoomBehaviourTable
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var backend in new[] { "hub", "loopback", "loopback, 3 sockets on the port" })
        {
            foreach (var scenario in RoomScenarios.All.Keys)
            {
                // Names travel as test data instead of delegates, so each case shows up readably;
                // the test looks the scenario up again.
                data.Add(backend, scenario);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves(string backend, string scenario)
    {
        using IRoomBackend b = backend switch
        {
            "hub" => new HubBackend(),
            "loopback" => new LoopbackBackend(),
            _ => new LoopbackBackend(listeners: 3),
        };
        RoomScenarios.All[scenario](b);
    }
}
