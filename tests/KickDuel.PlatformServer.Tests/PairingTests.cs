/*
 * Registers staked matches through the playgame endpoint and checks who may be staked, with which
 * ticket and how often. The usual path is to sign accounts up, ask for their balance (which also
 * counts as pressing Play), seal a ticket with the shared secret, post it through Play, then
 * compare the reply and the balances. Ticket ages are measured on the fixture's clock, which tests
 * shift or advance instead of waiting. After each test, Dispose audits the ledger of the shared
 * fixture, so a refused stake that still moved tokens would show up there.
 */
using KickDuel.Net.Rooms;
using RoomTicket = KickDuel.Net.Rooms.PairTicket;

namespace KickDuel.PlatformServer.Tests;

/// <summary>Only a pair the room server seated can be staked, once, for the game type's stake.</summary>
public sealed class PairingTests : IDisposable
{
    /// <summary>
    /// The server and the Ticket helper must use the same value: a ticket sealed with another
    /// secret is answered with "pair ticket refused".
    /// </summary>
    private const string Secret = "pairing-test-secret";
    private readonly ServerFixture _s = new(o =>
    {
        o.RoomAuthSecret = Secret;
        o.AllowUnpairedStakes = false;
        // One test moves the clock past the ticket lifetime. Sign-ins have to outlast that jump,
        // or the retry would fail on the access token instead of testing the request id.
        o.AccessTokenLifetime = TimeSpan.FromDays(30);
    });

    public void Dispose()
    {
        // The audit reads the fixture's database, so it has to run before the fixture is disposed.
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
        _s.Dispose();
    }

    /// <summary>A ticket as the room server signs it, issued <paramref name="ago"/> before the platform's now.</summary>
    private string Ticket(Account a, Account b, string room = "room-1", TimeSpan ago = default, string version = RoomCoreOptions.DefaultGameVersion, string secret = Secret) =>
        new RoomTicket(room, version, a.Id, b.Id, (_s.Clock.GetUtcNow() - ago).ToUnixTimeMilliseconds(), Guid.NewGuid().ToString("N")).Seal(secret);

    /// <summary>
    /// Posts as the caller, who is always player1. A null ticket or request id leaves its field out
    /// of the form, which is how the tests produce a missing ticket. The server is a parameter
    /// because one test runs against its own.
    /// </summary>
    private static Task<Reply> Play(ServerFixture s, Account caller, Account player2, string? ticket = null, string? requestId = null, string amount = "100")
    {
        List<(string, string)> fields = [("gameTypeId", s.Options.GameTypeId), ("player1", caller.Id), ("player2", player2.Id), ("amount", amount)];
        if (ticket is not null)
        {
            fields.Add(("pairTicket", ticket));
        }

        if (requestId is not null)
        {
            fields.Add(("requestId", requestId));
        }

        return s.PostAs(caller, "playgame", [.. fields]);
    }

    [Fact]
    public async Task AStrangerLearnsNothingOfAnyPlayerAndStakesNobodyThenTheVictimsRealMatchRegisters()
    {
        var victim = await _s.SignUp();
        var friend = await _s.SignUp();
        var idle = await _s.SignUp();
        var stranger = await _s.SignUp();
        // Asking for the balance records that the player wants to play. The idle account is left
        // out on purpose, so the probes below can compare a player who is ready with one who is
        // not.
        await _s.Balance(victim);
        await _s.Balance(friend);
        await _s.Balance(stranger);
        // An id of the same 24 hex digit form with no account behind it, so a difference in the
        // answer could only come from the lookup.
        var nobody = new Account("0123456789abcdef01234567", "nobody", string.Empty);

        // Each probe gets the same answer whoever it names: one who pressed Play, one who did not, no account at all.
        async Task<string> SameForEveryTarget(Func<Account, Task<Reply>> probe)
        {
            var replies = new List<Reply>();
            foreach (var target in new[] { victim, idle, nobody })
            {
                replies.Add(await probe(target));
            }

            Assert.All(replies, r => Assert.True(r.Error, r.Body));
            // Status and whole body are compared as one value. Three replies must collapse to one,
            // so even a different word in the body would fail.
            Assert.Single(replies.Select(r => (r.Status, r.Body)).Distinct());
            return replies[0].Reason;
        }

        // Balance probes, growing amounts.
        Assert.Equal("the stake of this game type is 100 tokens", await SameForEveryTarget(t => Play(_s, stranger, t, amount: "500")));
        // A new account holds 1000 tokens, so 500, 1000 and 1001 lie below, at and above the
        // balance. The same answer for all three shows that the amount is compared with the fixed
        // stake and reveals nothing about the balance. No ticket is sent, so the amount is also
        // judged before the ticket.
        Assert.Equal("the stake of this game type is 100 tokens", await SameForEveryTarget(t => Play(_s, stranger, t, amount: "1000")));
        Assert.Equal("the stake of this game type is 100 tokens", await SameForEveryTarget(t => Play(_s, stranger, t, amount: "1001")));

        // No ticket, a forged one, one signed with another secret, one of another pair.
        Assert.Contains("pair ticket is missing", await SameForEveryTarget(t => Play(_s, stranger, t)));
        Assert.Equal("pair ticket refused", await SameForEveryTarget(t => Play(_s, stranger, t, "eyJ2IjoxfQ.AAAA")));
        Assert.Equal("pair ticket refused", await SameForEveryTarget(t => Play(_s, stranger, t, Ticket(stranger, t, secret: "guessed"))));
        // Correctly sealed and in date, but it does not name the stranger, so only the comparison
        // of players can refuse it.
        var victimsTicket = Ticket(victim, friend, "victims-room");
        Assert.Equal("the pair ticket is for other players", await SameForEveryTarget(t => Play(_s, stranger, t, victimsTicket)));
        // Here the ticket does name the caller, but with another opponent: both seats have to
        // match.
        Assert.Equal("the pair ticket is for other players", (await Play(_s, stranger, victim, Ticket(stranger, friend))).Reason);

        // Tickets that did name him with the victim once: too old, or already spent on a match.
        Assert.Equal("the pair ticket has expired", (await Play(_s, stranger, victim, Ticket(stranger, victim, ago: _s.Options.PairTicketLifetime + TimeSpan.FromSeconds(1)))).Reason);
        // A second account is needed to spend a ticket for real, since the victim never plays the
        // stranger.
        var accomplice = await _s.SignUp();
        await _s.Balance(accomplice);
        var spent = Ticket(stranger, accomplice);
        var theirs = await Play(_s, stranger, accomplice, spent);
        Assert.False(theirs.Error, theirs.Body);
        var theirId = theirs.Data.GetProperty("_id").GetString()!;
        // Both players report no winner, which closes the match and returns the stakes: 1000 - 100
        // + 100 leaves the stranger at the 1000 checked at the end.
        await _s.Report(stranger, theirId, "null");
        await _s.Report(accomplice, theirId, "null");
        await _s.Balance(stranger);
        Assert.Equal("the pair ticket was used by another match", (await Play(_s, stranger, accomplice, spent)).Reason);

        // Nothing to claim a win of: he is in no match of the victim's.
        Assert.Equal(404, (await _s.Report(stranger, "0123456789abcdef01234567", stranger.Id)).Status);

        // The victim's consent is untouched: his real match, seated by the room server, registers.
        var ticket = HubSeating.Seat(_s, Secret, victim, friend, "victims-real-room");
        // The victim and the friend asked to play only once, at the start. Success here proves
        // that none of the refused attempts in between used up that consent.
        var real = await Play(_s, victim, friend, ticket);
        Assert.False(real.Error, real.Body);
        var id = real.Data.GetProperty("_id").GetString()!;
        Assert.Equal("victims-real-room", real.Data.GetProperty("roomId").GetString());
        // The match exists now, so the answer is 403 for an outsider, where the unknown id above
        // gave 404.
        Assert.Equal(403, (await _s.Report(stranger, id, stranger.Id)).Status);
        Assert.Equal(900, await _s.Balance(victim));
        Assert.Equal(900, await _s.Balance(friend));
        Assert.Equal(1000, await _s.Balance(stranger));
    }

    [Fact]
    public async Task ATicketIsCheckedForItsGameAndRoomAndTheMatchTakesTheTicketsRoom()
    {
        var (p1, p2) = await _s.ReadyPair();
        // The version inside the ticket selects the game. This one is refused, while the sumo
        // version used further down is accepted.
        Assert.Equal("the pair ticket's game is not staked here", (await Play(_s, p1, p2, Ticket(p1, p2, version: RoomCoreOptions.ShootingGameVersion))).Reason);
        // One extra character after a valid ticket is enough to break the seal.
        Assert.Equal("pair ticket refused", (await Play(_s, p1, p2, Ticket(p1, p2) + "x")).Reason);
        // A negative age puts the issue time two minutes ahead of the server's clock.
        Assert.Equal("the pair ticket is not valid yet", (await Play(_s, p1, p2, Ticket(p1, p2, ago: -TimeSpan.FromMinutes(2)))).Reason);

        // The ticket of the sumo room is its first seat's to register: the other seat cannot spend it first.
        var ticket = Ticket(p1, p2, "sumo-room", TimeSpan.FromMinutes(9), RoomCoreOptions.SumoGameVersion);
        await _s.Balance(p2);
        // The ticket names p1 first and p2 calls as player1, so the pair is right but the order is
        // not. The refusal must leave the ticket unspent, because p1 registers with it next.
        Assert.Equal("the pair ticket is the other seat's to register", (await Play(_s, p2, p1, ticket)).Reason);

        // A roomId the client sends is not what counts.
        var reply = await _s.PostAs(p1, "playgame", ("gameTypeId", _s.Options.GameTypeId), ("player1", p1.Id), ("player2", p2.Id), ("amount", "100"), ("roomId", "elsewhere"), ("pairTicket", ticket));
        Assert.False(reply.Error, reply.Body);
        // The room comes from the sealed ticket, although the form named "elsewhere".
        Assert.Equal("sumo-room", reply.Data.GetProperty("roomId").GetString());
    }

    [Fact]
    public async Task TheSameRequestIdAnswersTheFirstMatchAndHoldsOneStake()
    {
        var (p1, p2) = await _s.ReadyPair();
        var ticket = Ticket(p1, p2);
        var first = await Play(_s, p1, p2, ticket, "req-0001");
        Assert.False(first.Error, first.Body);
        // The same ticket without the request id counts as a new match, so it is refused as used.
        Assert.Equal("the pair ticket was used by another match", (await Play(_s, p1, p2, ticket)).Reason);

        // Its reply was lost; Retry sends the same again, also when the ticket has expired meanwhile.
        _s.Clock.Advance(_s.Options.PairTicketLifetime + TimeSpan.FromMinutes(1));
        // The ticket is now both spent and expired, so this can only succeed if the request id is
        // looked up before the ticket is checked.
        var again = await Play(_s, p1, p2, ticket, "req-0001");
        Assert.False(again.Error, again.Body);
        Assert.Equal(first.Data.GetProperty("_id").GetString(), again.Data.GetProperty("_id").GetString());
        // The clock has moved on since the first call, so an equal createdAt shows that the stored
        // match was returned and not a new one.
        Assert.Equal(first.Data.GetProperty("createdAt").GetInt64(), again.Data.GetProperty("createdAt").GetInt64());
        Assert.Equal(900, await _s.Balance(p1));
        Assert.Equal(900, await _s.Balance(p2));
        // Two entries are one stake for each player. A retry that staked again would have left
        // four.
        Assert.Equal(2, LedgerAudit.EntriesOf(_s.DatabasePath, first.Data.GetProperty("_id").GetString()!).Count);

        // A restarted device no longer has the ticket: its key alone finds its own match, and nothing new.
        var restarted = await Play(_s, p1, p2, null, "req-0001");
        Assert.Equal(first.Data.GetProperty("_id").GetString(), restarted.Data.GetProperty("_id").GetString());
        // An unknown key finds no match, so the call goes on to the ticket check and fails there.
        Assert.Equal("only players the room server seated together can be staked: the pair ticket is missing", (await Play(_s, p1, p2, null, "req-0002")).Reason);

        // The key with another opponent: refused, nothing held.
        var other = await _s.SignUp();
        // The new opponent is made ready to play, so the conflict below cannot be blamed on
        // missing consent.
        await _s.Balance(other);
        var conflict = await Play(_s, p1, other, Ticket(p1, other), "req-0001");
        Assert.Equal((409, "requestId already names another match"), (conflict.Status, conflict.Reason));
        Assert.Equal(1000, await _s.Balance(other));

        // Another caller's same key is his own.
        await _s.Balance(p1);
        // Keys are kept per caller: the same text from another player neither conflicts nor
        // returns p1's match. The call gets as far as the check for open matches, and p1 is still
        // in the first one.
        var theirs = await Play(_s, other, p1, Ticket(other, p1), "req-0001");
        Assert.Equal("the opponent still has an open match", theirs.Reason);
    }

    /// <summary>
    /// The first two keys have 5 and 7 characters, below the minimum of 8, and the last is longer
    /// than 64. The three between are of allowed length and fail on one kind of character each; the
    /// trailing newline catches a pattern whose end anchor accepts a final line break.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("1234567")]
    [InlineData("under_score")]
    [InlineData("with space in it")]
    [InlineData("line-break\n")]
    [InlineData("x12345678901234567890123456789012345678901234567890123456789012345")]
    public async Task ARequestIdThatIsNotEightToSixtyFourLettersDigitsOrDashesIsRefused(string key)
    {
        var (p1, p2) = await _s.ReadyPair();
        // The pair is ready and the ticket valid, so the key is the only thing left to refuse.
        var reply = await Play(_s, p1, p2, Ticket(p1, p2), key);
        Assert.Equal((400, "requestId must be 8 to 64 letters, digits or dashes"), (reply.Status, reply.Reason));
    }

    [Fact]
    public async Task EndingThePlayIntentWithdrawsTheConsent()
    {
        var (p1, p2) = await _s.ReadyPair();
        Assert.Equal(401, (await _s.Post("play-intent/end")).Status);
        var ended = await _s.PostAs(p2, "play-intent/end");
        Assert.False(ended.Error, ended.Body);
        // Only p2 withdrew, and the reason names player2. The ticket is valid, so a seat in the
        // room does not replace the wish to play.
        Assert.StartsWith("player2 has not asked to play", (await Play(_s, p1, p2, Ticket(p1, p2))).Reason);
        // Asking for the balance again restores the consent, and the same pair can then be staked.
        await _s.Balance(p2);
        Assert.False((await Play(_s, p1, p2, Ticket(p1, p2))).Error);
    }

    /// <summary>Without a room secret nothing is staked, unless the operator keeps the old rules.</summary>
    [Theory]
    [InlineData(null, false, false, 403)]
    [InlineData(null, false, true, 403)]
    [InlineData(null, true, false, 200)]
    [InlineData(null, true, true, 200)]
    [InlineData(Secret, true, false, 200)]
    [InlineData(Secret, true, true, 200)]
    [InlineData(Secret, false, false, 403)]
    public async Task TheRoomSecretAndAllowUnpairedStakesDecideWhoMayBeStaked(string? secret, bool allowUnpaired, bool sendTicket, int expected)
    {
        // Each case needs its own options, so it starts its own server beside the class's fixture.
        using var s = new ServerFixture(o =>
        {
            o.RoomAuthSecret = secret;
            o.AllowUnpairedStakes = allowUnpaired;
        });
        var (p1, p2) = await s.ReadyPair();
        // Sealed by hand because the Ticket helper reads the other fixture's clock. It uses Secret
        // even where the server has none, which covers a ticket the server cannot check: that case
        // still gives 200 when unpaired stakes are allowed.
        var ticket = sendTicket ? new RoomTicket("r", RoomCoreOptions.DefaultGameVersion, p1.Id, p2.Id, s.Clock.GetUtcNow().ToUnixTimeMilliseconds(), "nonce-nonce-nonce-1").Seal(Secret) : null;
        var reply = await Play(s, p1, p2, ticket);
        Assert.Equal(expected, reply.Status);
        if (secret is null && !allowUnpaired)
        {
            Assert.Equal("staked matches need a room server link", reply.Reason);
        }

        // A ticket that is sent is checked wherever it can be.
        if (secret is not null && allowUnpaired)
        {
            await s.Balance(p1);
            await s.Balance(p2);
            // With unpaired stakes allowed a ticket may be left out, but one that is sent and
            // fails its check is still refused.
            var forged = await Play(s, p1, p2, Ticket(p1, p2, secret: "guessed"));
            Assert.Equal(403, forged.Status);
        }

        // Dispose audits only the class's fixture, so this server's ledger is checked here.
        LedgerAudit.AssertBooksBalance(s.DatabasePath);
    }

    [Fact]
    public void TheCommandLineOptionKeepsTheOldRulesAndTheHelpSaysWhatItAllows()
    {
        var options = new PlatformServerOptions();
        // Parse returns null when it has taken the options, and the exit code 0 when it has only
        // printed the help.
        Assert.Null(PlatformCommandLine.Parse(["--allow-unpaired-stakes", "--urls", "http://127.0.0.1:0"], options, TextWriter.Null, TextWriter.Null, out _));
        Assert.True(options.AllowUnpairedStakes);
        // Fresh options show that unpaired stakes are off unless asked for.
        Assert.False(new PlatformServerOptions().AllowUnpairedStakes);

        var help = new StringWriter();
        Assert.Equal(0, PlatformCommandLine.Parse(["--help"], new PlatformServerOptions(), help, TextWriter.Null, out _));
        Assert.Contains("--allow-unpaired-stakes", help.ToString());
        Assert.Contains("any signed-in account can then stake any player who pressed Play", help.ToString());
    }
}
