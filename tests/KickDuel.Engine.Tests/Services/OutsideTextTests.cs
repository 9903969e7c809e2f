using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

[Collection("log")]
public sealed class OutsideTextTests
{
    [Theory]
    [InlineData("alice", "alice")]
    [InlineData("Zoë Łukasz 😀 日本", "Zoë Łukasz 😀 日本")]
    [InlineData("a\\u000Ab", "a\\u000Ab")]
    [InlineData("bob\n[RoomServer] forged", "bob\\u000A[RoomServer] forged")]
    [InlineData("cr\rtab\tnul\0esc\u001Bdel\u007F", "cr\\u000Dtab\\u0009nul\\u0000esc\\u001Bdel\\u007F")]
    [InlineData("c1\u0085\u009F", "c1\\u0085\\u009F")]
    [InlineData("evil\u202Egnp.exe", "evil\\u202Egnp.exe")]
    [InlineData("\u202A\u202B\u202C\u202D", "\\u202A\\u202B\\u202C\\u202D")]
    [InlineData("\u2066x\u2067y\u2068z\u2069", "\\u2066x\\u2067y\\u2068z\\u2069")]
    [InlineData("m\u200Ea\u200Fr\u061Ck", "m\\u200Ea\\u200Fr\\u061Ck")]
    [InlineData("line\u2028para\u2029", "line\\u2028para\\u2029")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Shows_every_control_and_direction_character_as_its_code(string? text, string shown)
    {
        Assert.Equal(shown, OutsideText.Escape(text));
        // IsClean must agree with Escape: text is clean exactly when escaping leaves it alone, and
        // null counts as clean although it is shown as empty.
        Assert.Equal(text == shown || text is null, OutsideText.IsClean(text));
    }

    [Fact]
    public void Clean_text_is_returned_as_it_is_and_only_lone_surrogates_are_escaped()
    {
        var name = "alice_7f3a";
        // Same, not Equal: clean text must come back as the same string object, without a copy.
        Assert.Same(name, OutsideText.Escape(name));

        // Kept out of the table: the test runner does not carry lone surrogates intact.
        Assert.Equal("lone\\uD800 \\uDC00 pair \uD83D\uDE00", OutsideText.Escape("lone\uD800 \uDC00 pair \uD83D\uDE00"));
    }

    [Fact]
    public void A_log_line_keeps_its_own_line_breaks_only_as_indented_continuations()
    {
        using var log = new LogCapture();

        Log.Warning("Probe", "failed: boom\n   at Frame()\n[RoomServer] forged \u202Eevil\r");

        // Each \n survives but is followed by the continuation indent, so the forged
        // "[RoomServer]" does not start a line. The direction mark and the trailing \r are
        // escaped.
        Assert.Equal("[Probe] failed: boom\n" + OutsideText.CONTINUATION + "   at Frame()\n" + OutsideText.CONTINUATION + "[RoomServer] forged \\u202Eevil\\u000D", Assert.Single(log.Lines));
    }
}
