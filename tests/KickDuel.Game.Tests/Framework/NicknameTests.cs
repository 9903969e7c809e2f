/*
 * Checks how a network nickname is split at its last underscore, and that one without an
 * underscore or without a name before it is refused.
 */
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.Framework;

public sealed class NicknameTests
{
    [Theory]
    [InlineData("alice_42", true, "alice", "42")]
    [InlineData("big_al_42", true, "big_al", "42")] // split at the last underscore
    [InlineData("alice_", true, "alice", "")]
    [InlineData("alice", false, "", "")]
    [InlineData("_42", false, "", "")]
    [InlineData("", false, "", "")]
    public void A_nickname_splits_into_user_name_and_id_at_its_last_underscore(string nick, bool ok, string name, string id)
    {
        Assert.Equal(ok, WGPOrvoWalletUser.GetUserNameAndIDFronNetUser(nick, out var userName, out var userID));
        // A refused nickname must leave both outputs empty, not half filled.
        Assert.Equal((name, id), (userName, userID));
    }
}
