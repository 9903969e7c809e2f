using KickDuel.Net.Hub;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.Net.Timing;
using KickDuel.RoomServer;

namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// Two accounts meet in one room of an in-memory hub whose logins this platform server checks, as on a
/// room server with the platform link: the room's "!pair" ticket is what the room server vouches for.
/// </summary>
public static class HubSeating
{
    /// <summary>The ticket the room server gave the room of <paramref name="master"/> and <paramref name="joiner"/>.</summary>
    public static string Seat(ServerFixture s, string secret, Account master, Account joiner, string room, string version = RoomCoreOptions.DefaultGameVersion)
    {
        var clock = new ManualTimeSource(1000);
        using var verifier = new PlatformAuthVerifier(new Uri(s.Host.BaseUrl), secret);
        var hub = new InMemoryHub(clock, 1, platform: new HubPlatformAuth(verifier, secret, s.Clock));
        using var a = hub.CreateSession();
        using var b = hub.CreateSession();

        void StepUntil(Func<bool> done, string what)
        {
            for (var i = 0; i < 400 && !done(); i++)
            {
                clock.Advance(5);
                hub.Pump();
                foreach (var session in new[] { a, b })
                {
                    session.Service();
                    while (session.TryPoll(out _))
                    {
                    }
                }
            }

            Assert.True(done(), what);
        }

        // The game's nickname is "name_id" and doubles as the claimed user id.
        Assert.True(a.Connect(version, master.Name + "_" + master.Id, master.Name + "_" + master.Id, master.Token));
        Assert.True(b.Connect(version, joiner.Name + "_" + joiner.Id, joiner.Name + "_" + joiner.Id, joiner.Token));
        StepUntil(() => a.LinkState == SessionLinkState.Connected && b.LinkState == SessionLinkState.Connected, "both log in");
        Assert.True(a.MakeRoom(room, new RoomRules(2, 1000, 1000)));
        StepUntil(() => a.IsInRoom, "the master makes the room");
        Assert.True(b.JoinAnyRoom());
        StepUntil(() => b.IsInRoom && a.RoomProperties.ContainsKey(RoomCore.PairTicketKey), "the room fills and gets its ticket");
        var ticket = a.RoomProperties[RoomCore.PairTicketKey].Text;
        Assert.Equal(ticket, b.RoomProperties[RoomCore.PairTicketKey].Text);
        return ticket;
    }
}
