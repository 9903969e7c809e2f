/*
 * Checks that ReplyRedactor hides secret values in server replies while leaving the rest readable.
 */
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Client;

public sealed class ReplyRedactorTests
{
    /// <summary>
    /// The secrets sit in nested objects, lists, differently cased names, JSON cut off midway, form
    /// fields and HTML. The second argument is harmless text that must survive, so blanking the
    /// whole body would fail.
    /// </summary>
    [Theory]
    [InlineData("""{"error":false,"data":{"_id":"u-1","username":"robin","accessToken":"SECRET1"}}""", "robin")]
    [InlineData("""{"list":[{"password":"SECRET1"},{"PrivateKey":"SECRET1"}],"keep":"kept"}""", "kept")]
    [InlineData("""{"code_verifier":"SECRET1","n":5}""", "\"n\":5")]
    [InlineData("""{"error":true,"data":{"accessToken":"SECRET1", broken""", "broken")]
    [InlineData("accessToken=SECRET1&code_verifier=SECRET1&user=robin", "user=robin")]
    [InlineData("<p>password: SECRET1</p>", "<p>")]
    public void Secret_values_are_masked_and_the_rest_stays(string body, string kept)
    {
        var redacted = ReplyRedactor.Redact(body);
        Assert.DoesNotContain("SECRET1", redacted);
        Assert.Contains(kept, redacted);
        Assert.Contains(ReplyRedactor.MASK, redacted);
    }

    [Fact]
    public void A_login_reply_whose_data_is_the_token_is_masked_and_other_replies_keep_their_data()
    {
        // Both replies carry plain text in data, so the request kind decides: for Login that text
        // is the token and is masked, for Endgame it is a reason and stays.
        Assert.Equal("""{"error":false,"data":"***"}""", ReplyRedactor.Redact(API.Login, """{"error":false,"data":"SERVER-TOKEN"}"""));
        Assert.Equal("""{"error":true,"data":"refused"}""", ReplyRedactor.Redact(API.Endgame, """{"error":true,"data":"refused"}"""));
        Assert.Equal("", ReplyRedactor.Redact(null));
    }
}
