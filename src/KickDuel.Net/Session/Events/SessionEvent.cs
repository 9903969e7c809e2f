namespace KickDuel.Net.Session.Events;

/// <summary>Something the room session reports; handed out only by <see cref="KickDuel.Net.Session.IRoomSession.TryPoll"/> on the owner's thread.</summary>
public abstract record SessionEvent;
