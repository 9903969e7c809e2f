/*
 * Checks that MGRoomName builds a room name from a cleaned owner part and a random hex suffix, and
 * that the result fits the wire limit.
 */
using System.Text;
using KickDuel.Game.Framework;
using KickDuel.Net.Codec;

namespace KickDuel.Game.Tests.Framework;

public sealed class MGRoomNameTests
{
    /// <summary>
    /// Non-ASCII letters are dropped, not replaced, and the owner part is cut at 24 characters.
    /// When nothing is left, "room" takes its place.
    /// </summary>
    [Theory]
    [InlineData("alice", "alice-")]
    [InlineData("alice_7f3a", "alice_7f3a-")]
    [InlineData("bob\n[RoomServer] forged\u202Eline", "bobRoomServerforgedline-")]
    [InlineData("Zoë Łukasz", "Zoukasz-")]
    [InlineData("ΔΣΦ", "room-")]
    [InlineData("", "room-")]
    [InlineData(null, "room-")]
    [InlineData("a-very-long-user-name-that-goes-on-and-on", "a-very-long-user-name-th-")]
    public void The_owner_part_is_plain_short_text_and_the_whole_name_fits_the_wire(string? owner, string prefix)
    {
        var name = MGRoomName.ForOwner(owner, MGRoomName.RandomSuffix());

        Assert.StartsWith(prefix, name, StringComparison.Ordinal);
        // A suffix byte becomes two hex digits, so "alice-" gives 6 + 32 = 38 characters.
        Assert.Equal(prefix.Length + 2 * MGRoomName.SUFFIX_BYTES, name.Length);
        Assert.True(Encoding.UTF8.GetByteCount(name) <= WireLimits.MaxNameBytes);
    }

    [Fact]
    public void Each_suffix_is_a_fresh_128_bit_draw()
    {
        var drawn = Enumerable.Range(0, 64).Select(_ => MGRoomName.RandomSuffix()).ToList();

        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        Assert.All(drawn, s => Assert.Matches("^[0-9a-f]{32}$", s));
    }
}
