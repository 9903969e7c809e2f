/*
 * Pins down how loosely typed JSON replies are read: a member can be asked for as text, number,
 * int or bool whatever its JSON type, and a fallback comes back when it does not convert. Parsing
 * bad text yields null instead of throwing, and the member readers accept that null, so calls can
 * be chained without checks. Writing back to text and nodes built in code are held to the same
 * rules.
 */
using System.Text.Json.Nodes;
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

public sealed class JsonHelperTests
{
    // member "v" of {"v": <json>} read every way; "-" marks a missing member, "fb" the fallback
    [Theory]
    [InlineData("\"abc\"", "abc", -1.0, -1, "fb")]
    [InlineData("\"250\"", "250", 250.0, 250, "fb")]
    [InlineData("\" 2.5 \"", " 2.5 ", 2.5, -1, "fb")]
    [InlineData("250", "250", 250.0, 250, "true")]
    [InlineData("12.0", "12.0", 12.0, 12, "true")]
    [InlineData("2.5", "2.5", 2.5, -1, "true")]
    [InlineData("0", "0", 0.0, 0, "false")]
    [InlineData("1e400", "1e400", -1.0, -1, "fb")]
    [InlineData("4294967296", "4294967296", 4294967296.0, -1, "true")]
    [InlineData("true", "true", -1.0, -1, "true")]
    [InlineData("\"TRUE\"", "TRUE", -1.0, -1, "true")]
    [InlineData("\"0\"", "0", 0.0, 0, "false")]
    [InlineData("\"NaN\"", "NaN", -1.0, -1, "fb")]
    [InlineData("\"1,5\"", "1,5", -1.0, -1, "fb")]
    [InlineData("null", "fb", -1.0, -1, "fb")]
    [InlineData("{\"a\":1}", "fb", -1.0, -1, "fb")]
    [InlineData("[1]", "fb", -1.0, -1, "fb")]
    [InlineData("-", "fb", -1.0, -1, "fb")]
    public void Members_read_as_text_number_int_and_bool_with_fallbacks(string json, string text, double number, int whole, string flag)
    {
        // Each row is one member read four ways. The text "250" also converts to a number, while
        // "1,5" does not, since a comma is no decimal separator here. 1e400 overflows a double but
        // keeps its text; 4294967296 is 2^32, so it fits a double but not an int; 2.5 has no int
        // value, whereas 12.0 does.
        var node = JsonHelper.Parse(json == "-" ? "{}" : $"{{\"v\":{json}}}");
        Assert.NotNull(node);

        Assert.Equal(text, JsonHelper.MemberText(node, "v", "fb"));
        Assert.Equal(number, JsonHelper.MemberNumber(node, "v", -1));
        Assert.Equal(whole, JsonHelper.MemberInt(node, "v", -1));
        // Reading with both fallbacks tells a real false from a fallback: a value that does not
        // convert must follow the fallback each time.
        Assert.Equal(flag == "fb" ? false : bool.Parse(flag), JsonHelper.MemberBool(node, "v", false));
        Assert.Equal(flag == "fb" ? true : bool.Parse(flag), JsonHelper.MemberBool(node, "v", true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("{\"error\":")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{} trailing")]
    public void Bad_input_parses_to_nothing_without_throwing(string? text)
    {
        Assert.False(JsonHelper.TryParse(text, out var node));
        Assert.Null(node);
        Assert.Null(JsonHelper.Parse(text));
        Assert.Equal("fb", JsonHelper.MemberText(JsonHelper.Parse(text), "data", "fb"));
    }

    [Fact]
    public void Json_text_keeps_quotes_and_stays_readable()
    {
        var reply = JsonHelper.Parse("{\"error\":true,\"data\":\"User's <name> \\u00e9t\\u00e9 \\\"taken\\\"\"}");

        Assert.Equal("\"User's <name> été \\\"taken\\\"\"", JsonHelper.ToJsonText(JsonHelper.Member(reply, "data")));
        Assert.Equal("true", JsonHelper.ToJsonText(JsonHelper.Member(reply, "error")));
        Assert.Equal("null", JsonHelper.ToJsonText(JsonHelper.Member(reply, "missing")));
        Assert.Equal("{\"a\":[1,2.5]}", JsonHelper.ToJsonText(JsonHelper.Parse("{ \"a\" : [ 1, 2.5 ] }")));
        // The literal null is valid JSON that also yields a null node, so only the return value of
        // TryParse tells it from bad input.
        Assert.True(JsonHelper.TryParse("null", out var literal));
        Assert.Null(literal);
    }

    [Fact]
    public void Values_built_in_code_read_like_parsed_ones()
    {
        // The float must be written as 0.1, not as the longer digits it would gain by widening to
        // a double.
        var obj = new JsonObject { ["f"] = 0.1f, ["i"] = 7, ["s"] = "3", ["b"] = true };

        Assert.Equal(0.1f, JsonHelper.MemberFloat(obj, "f"));
        Assert.Equal(7, JsonHelper.MemberInt(obj, "i"));
        Assert.Equal("7", JsonHelper.MemberText(obj, "i"));
        Assert.Equal(3, JsonHelper.MemberInt(obj, "s"));
        Assert.True(JsonHelper.MemberBool(obj, "b"));
        Assert.Equal("{\"f\":0.1,\"i\":7,\"s\":\"3\",\"b\":true}", JsonHelper.ToJsonText(obj));
    }
}
