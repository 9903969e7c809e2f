using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;

namespace KickDuel.Net.Tests.Support;

/// <summary>A session and everything it reported, polled by the backend each step.</summary>
public sealed class Device(string name, IRoomSession session)
{
    public string Name { get; } = name;

    public IRoomSession Session { get; } = session;

    public List<SessionEvent> Events { get; } = [];

    /// <summary>While paused the device is not serviced at all, as a game in the background.</summary>
    public bool Paused { get; set; }

    public void Pump()
    {
        if (Paused)
        {
            return;
        }

        Session.Service();
        while (Session.TryPoll(out var ev))
        {
            Events.Add(ev!);
        }
    }

    public IEnumerable<T> All<T>() where T : SessionEvent => Events.OfType<T>();

    public bool Has<T>(Func<T, bool>? match = null) where T : SessionEvent => All<T>().Any(e => match?.Invoke(e) ?? true);

    public T Single<T>() where T : SessionEvent => Assert.Single(All<T>());

    public List<CallEvent> Calls(string name) => All<CallEvent>().Where(c => c.Name == name).ToList();

    public override string ToString() => Name;
}
