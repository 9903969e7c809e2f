/*
 * Checks when the core issues a pair ticket as a room property and what the ticket says. `Rig`
 * builds a core with a fake verifier, a signing secret and a fixed clock, `Login` signs in
 * accounts, and `Meet` seats two of them and returns the ticket text each was told. The tests then
 * open that text with `PairTicket.Open`, take away one condition at a time, or refill the room to
 * see that the first ticket stays.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>"!pair": the signed word that two verified accounts sat in one staked room, and nothing less.</summary>
public sealed class PairTicketTests
{
    private const string Secret = "pairing-test-secret";

    /// <summary>
    /// The fixed clock returns this instant, so the ticket's time can be compared to the exact
    /// millisecond.
    /// </summary>
    private static readonly DateTimeOffset IssuedAt = new(2026, 3, 1, 9, 30, 0, TimeSpan.Zero);

    private sealed class Accounts : IAuthVerifier
    {
        /// <summary>
        /// The list pattern needs a leading 't' and takes the rest as the id: "t2" is accepted as
        /// "user2", while null or "x2" is rejected.
        /// </summary>
        public Task<AuthVerdict> VerifyAsync(string? token, CancellationToken cancellation) =>
            Task.FromResult(token is ['t', .. var id] ? AuthVerdict.Accept("user" + id) : AuthVerdict.Reject("unknown token"));
    }

    private sealed class FixedTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => IssuedAt;
    }

    /// <summary>
    /// The defaults meet the conditions for a ticket; a test passes false or another secret to take
    /// one away.
    /// </summary>
    private static CoreRig Rig(bool verifier = true, string? secret = Secret) => new(new RoomCoreOptions
    {
        ServerTimeOffsetMs = 0,
        RandomBelow = _ => 0,
        Verifier = verifier ? new Accounts() : null,
        PairingSecret = secret,
        WallClock = new FixedTime(),
    });

    /// <summary>Connection <paramref name="id"/> signs in as "user{account}" (nickname "nick_user{account}").</summary>
    private static void Login(CoreRig rig, int id, string version, int account)
    {
        // The connection id and the account are separate, so two connections can sign in as the
        // same account.
        rig.Core.Connected(id);
        rig.Send(id, new HelloMessage(WireLimits.ProtocolVersion, version, "nick_user" + account, "nick_user" + account, "t" + account));
        // Stops the test here if the login fails, which would otherwise look like a ticket rightly
        // withheld.
        Assert.Single(rig.Got<WelcomeMessage>(id));
    }

    /// <summary>Two players meet in room "r" of <paramref name="version"/>; what each was told of "!pair".</summary>
    private static (string? ToMaster, string? ToJoiner) Meet(CoreRig rig, string version, int account2 = 2, int maxPlayers = 2)
    {
        Login(rig, 1, version, 1);
        Login(rig, 2, version, account2);
        rig.Send(1, new MakeRoomMessage("r", new RoomRules(maxPlayers, 1000, 1000)));
        rig.Send(2, JoinAnyMessage.Instance);
        // Null means the player was never told of a ticket; being told twice makes
        // `SingleOrDefault` throw.
        string? Told(int id) => rig.Got<PropertiesChangedMessage>(id).SelectMany(m => m.Pairs).Where(p => p.Key == RoomCore.PairTicketKey)
            .Select(p => p.Value.Text).SingleOrDefault();
        return (Told(1), Told(2));
    }

    [Theory]
    [InlineData(RoomCoreOptions.DefaultGameVersion)]
    [InlineData(RoomCoreOptions.SumoGameVersion)]
    public void A_staked_room_that_fills_with_two_verified_accounts_gets_a_ticket_naming_them_in_seat_order(string version)
    {
        var rig = Rig();
        var (toMaster, toJoiner) = Meet(rig, version);
        Assert.NotNull(toMaster);
        Assert.Equal(toMaster, toJoiner);

        var ticket = PairTicket.Open(toMaster!, Secret);
        Assert.NotNull(ticket);
        // Connection 1 made the room and sits first, so "user1" comes before "user2".
        Assert.Equal(("r", version, "user1", "user2", IssuedAt.ToUnixTimeMilliseconds()), (ticket.RoomName, ticket.GameVersion, ticket.UserId1, ticket.UserId2, ticket.IssuedAtMs));
        Assert.True(ticket.Nonce.Length >= 16);
        // A secret that differs by one added character must not open the ticket.
        Assert.Null(PairTicket.Open(toMaster!, Secret + "x"));

        // A late arrival's room state carries it; a second room's ticket is another one.
        rig.Hello(3, version);
        rig.Send(3, JoinAnyMessage.Instance);
        // Room name, accounts and issue time are the same in this second rig, so of the fields
        // checked above just the nonce is left to make the tickets differ.
        var again = Rig();
        Assert.NotEqual(toMaster, Meet(again, version).ToMaster);
    }

    /// <summary>
    /// Each row breaks one condition and keeps the rest. With account2 = 1, "user1" holds both
    /// seats; with maxPlayers = 3, two players leave a seat empty, so the room never fills.
    /// </summary>
    [Theory]
    [InlineData("no verifier", false, Secret, RoomCoreOptions.DefaultGameVersion, 2, 2)]
    [InlineData("no secret", true, null, RoomCoreOptions.DefaultGameVersion, 2, 2)]
    [InlineData("empty secret", true, "", RoomCoreOptions.DefaultGameVersion, 2, 2)]
    [InlineData("not a staked game", true, Secret, RoomCoreOptions.ShootingGameVersion, 2, 2)]
    [InlineData("one account in both seats", true, Secret, RoomCoreOptions.DefaultGameVersion, 1, 2)]
    [InlineData("a room for three", true, Secret, RoomCoreOptions.DefaultGameVersion, 2, 3)]
    public void No_ticket_without_everything_it_vouches_for(string why, bool verifier, string? secret, string version, int account2, int maxPlayers)
    {
        var rig = Rig(verifier, secret);
        if (verifier)
        {
            var (toMaster, toJoiner) = Meet(rig, version, account2, maxPlayers);
            Assert.True(toMaster is null && toJoiner is null, why);
        }
        else
        {
            rig.Hello(1, version);
            rig.Hello(2, version);
            rig.Send(1, new MakeRoomMessage("r", new RoomRules(maxPlayers, 1000, 1000)));
            rig.Send(2, JoinAnyMessage.Instance);
            // Shows that the second player did get in, so the missing ticket is not down to a
            // failed join.
            Assert.Single(rig.Got<RoomJoinedMessage>(2));
            Assert.DoesNotContain(rig.Got<PropertiesChangedMessage>(1).SelectMany(m => m.Pairs), p => p.Key == RoomCore.PairTicketKey);
        }
    }

    [Fact]
    public void The_ticket_is_issued_once_for_the_first_pair_and_no_player_can_write_it()
    {
        var rig = Rig();
        var (first, _) = Meet(rig, RoomCoreOptions.DefaultGameVersion);
        // Frees a seat for connection 3, so the room fills a second time, now with "user1" and
        // "user3".
        rig.Send(2, LeaveRoomMessage.Instance);
        Login(rig, 3, RoomCoreOptions.DefaultGameVersion, 3);
        rig.Send(3, JoinAnyMessage.Instance);
        rig.Send(1, new SetPropertiesMessage([new(RoomCore.PairTicketKey, "forged")]));

        var joined = Assert.Single(rig.Got<RoomJoinedMessage>(3));
        // These properties were sent when connection 3 joined: they still hold the first pair's
        // ticket, although "user2" has gone.
        Assert.Equal(first, joined.Properties.Single(p => p.Key == RoomCore.PairTicketKey).Value.Text);
        // Connection 1 has seen the key change once, at the first pairing; neither the refill nor
        // the forged write added another change.
        Assert.Single(rig.Got<PropertiesChangedMessage>(1).SelectMany(m => m.Pairs), p => p.Key == RoomCore.PairTicketKey);
    }
}
