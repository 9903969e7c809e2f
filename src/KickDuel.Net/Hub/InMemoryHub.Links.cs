/*
 * Simulates the network between sessions and the room core by queueing each arrival as an action
 * that Pump runs at its virtual time. Three pieces of state decide what still gets through: IsCut
 * silences a link in both directions, IsClosed refuses new sends, and an entry in _links means the
 * core has yet to be told of the end. Whichever path removes that entry makes the Disconnected
 * call, so overlapping closes, cuts and expiries report a connection at most once.
 */
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;

namespace KickDuel.Net.Hub;

public sealed partial class InMemoryHub
{
    internal void Open(HubSession session, int generation, byte[] hello)
    {
        var link = new HubLink(++_nextConnectionId, session, generation, session.LinkOptions);
        session.CurrentLink = link;
        if (!session.NetworkAvailable)
        {
            // Marked cut so that later sends and cuts do nothing. The link never enters _links, so
            // the core hears nothing of this attempt.
            link.IsCut = true;
            Schedule(Now + link.Options.TimeoutMs, () =>
                session.Deliver(new Inbound(InboundKind.LinkDown, generation, [], _deliveryNow, ConnectFailCause.Unreachable, "The server could not be reached.")));
            return;
        }

        _links.Add(link.ConnectionId, link);
        Schedule(OrderedArrival(link, down: false), () =>
        {
            // Checked on arrival, since the link may have been cut or closed while the hello was
            // under way.
            if (!link.IsCut && !link.IsClosed)
            {
                Core.Connected(link.ConnectionId);
                Core.Receive(link.ConnectionId, hello, PacketChannel.Ordered);
            }
        });
    }

    internal void SendUp(HubLink link, byte[] packet, PacketChannel channel)
    {
        if (link.IsCut || link.IsClosed)
        {
            return;
        }

        switch (channel)
        {
            case PacketChannel.Ordered:
                // Ordered packets are never dropped for loss, only delayed, and none arrives
                // before an earlier one. With 50 ms latency and no jitter, a lost packet sent at
                // 100 arrives at 251, and one sent at 110 waits until 251 too, behind it.
                Schedule(OrderedArrival(link, down: false), () => DeliverUp(link, packet, channel));
                break;
            case PacketChannel.Sequenced:
                if (!Lost(link.Options))
                {
                    var index = ++link.SequencedSentUp;
                    Schedule(Now + Delay(link.Options), () =>
                    {
                        // Jitter can reorder packets: if number 2 arrives first, number 1 is then
                        // discarded as stale.
                        if (index > link.SequencedDeliveredUp)
                        {
                            link.SequencedDeliveredUp = index;
                            DeliverUp(link, packet, channel);
                        }
                    });
                }

                break;
            default:
                if (!Lost(link.Options))
                {
                    Schedule(Now + Delay(link.Options), () => DeliverUp(link, packet, channel));
                }

                break;
        }
    }

    internal void Close(HubLink link, byte[] farewell)
    {
        if (link.IsClosed)
        {
            return;
        }

        // Refuses new sends at once, while packets already queued still reach the core because
        // DeliverUp looks at _links. The farewell takes the ordered path, so it lands after the
        // ordered packets sent before it.
        link.IsClosed = true;
        if (link.IsCut)
        {
            return; // the cut already scheduled the core's notice
        }

        Schedule(OrderedArrival(link, down: false), () =>
        {
            if (_links.Remove(link.ConnectionId))
            {
                Core.Disconnected(link.ConnectionId, farewell);
            }
        });
    }

    /// <summary>The link goes silent; after its time-out both ends notice.</summary>
    internal void Cut(HubLink link)
    {
        if (link.IsCut)
        {
            return;
        }

        // Takes effect at once, for packets in flight too, as delivery checks it again. With the
        // default time-out, a cut at 500 is noticed by both ends at 2500.
        link.IsCut = true;
        Schedule(Now + link.Options.TimeoutMs, () =>
        {
            if (_links.Remove(link.ConnectionId))
            {
                Core.Disconnected(link.ConnectionId, []);
            }

            link.IsClosed = true;
            link.Session.Deliver(new Inbound(InboundKind.LinkDown, link.Generation, [], _deliveryNow, ConnectFailCause.Timeout, "The link timed out."));
        });
    }

    /// <summary>The device loses the link at once and says nothing; the core notices only after the time-out.</summary>
    internal void LoseOnDevice(HubLink link)
    {
        if (link.IsCut)
        {
            return;
        }

        link.IsCut = true;
        // Stamped with Now because this can run outside Pump, when _deliveryNow is NaN.
        link.Session.Deliver(new Inbound(InboundKind.LinkDown, link.Generation, [], Now, ConnectFailCause.Timeout, "The link was lost."));
        Schedule(Now + link.Options.TimeoutMs, () =>
        {
            // Until this runs the link stays in _links, so the core still counts it as connected
            // and SendDown swallows what it sends.
            if (_links.Remove(link.ConnectionId))
            {
                Core.Disconnected(link.ConnectionId, []);
            }

            link.IsClosed = true;
        });
    }

    private void DeliverUp(HubLink link, byte[] packet, PacketChannel channel)
    {
        if (!link.IsCut && _links.ContainsKey(link.ConnectionId))
        {
            Core.Receive(link.ConnectionId, packet, channel);
        }
    }

    private void SendDown(HubLink link, byte[] packet, PacketChannel channel)
    {
        if (link.IsCut)
        {
            return;
        }

        void Deliver()
        {
            // Only a cut stops a packet in flight; one sent before the link closed still reaches
            // the inbox, tagged with the link's generation.
            if (!link.IsCut)
            {
                link.Session.Deliver(new Inbound(InboundKind.Packet, link.Generation, packet, _deliveryNow, ConnectFailCause.None, string.Empty));
            }
        }

        switch (channel)
        {
            case PacketChannel.Ordered:
                Schedule(OrderedArrival(link, down: true), Deliver);
                break;
            case PacketChannel.Sequenced:
                if (!Lost(link.Options))
                {
                    // Numbered after the loss draw, with counters separate from the upward
                    // direction, so a lost packet leaves no gap.
                    var index = ++link.SequencedSentDown;
                    Schedule(Now + Delay(link.Options), () =>
                    {
                        if (index > link.SequencedDeliveredDown)
                        {
                            link.SequencedDeliveredDown = index;
                            Deliver();
                        }
                    });
                }

                break;
            default:
                if (!Lost(link.Options))
                {
                    Schedule(Now + Delay(link.Options), Deliver);
                }

                break;
        }
    }

    private void ExpireUnservicedSessions(double now)
    {
        foreach (var session in _sessions)
        {
            // The comparison is strict: a gap of exactly KeepAliveMs survives. Links already cut
            // are left to their own time-out.
            if (session.CurrentLink is { IsClosed: false, IsCut: false } link && now - session.LastServiced > session.KeepAliveMs)
            {
                // Also keeps the next Pump from expiring the same link again. Both ends are told
                // immediately, with no simulated delay.
                link.IsClosed = true;
                if (_links.Remove(link.ConnectionId))
                {
                    Core.Disconnected(link.ConnectionId, []);
                }

                session.Deliver(new Inbound(InboundKind.LinkDown, link.Generation, [], now, ConnectFailCause.KeepAliveExpired, "The session was not serviced in time."));
            }
        }
    }
}
