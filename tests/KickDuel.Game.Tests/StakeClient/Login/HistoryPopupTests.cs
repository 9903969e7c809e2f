/*
 * Drives the match history popup on a headless device, with canned replies in place of the
 * platform. SignedIn starts the rig straight on the match screen with a stored user, OpenHistory
 * presses through the account popup, and the tests read the visible rows back with Line. The
 * server route has to be set before OpenHistory, because opening the popup sends the history
 * request. The tests cover the wording of the rows, the limits of scrolling, and the unreachable,
 * refused and empty answers.
 */
using System.Globalization;
using KickDuel.Engine.Input;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class HistoryPopupTests
{
    private const string Me = "u1";
    private const string PenaltyType = "5a38e8a93520de0ae28045d9";

    /// <summary>
    /// The user and token are set in the rig's before step, which runs ahead of the screen load, so
    /// the match screen starts signed in and no login has to be played.
    /// </summary>
    private static LoginRig SignedIn()
    {
        var rig = new LoginRig(
            () =>
            {
                WGPOrvoWalletUser.m_userName = "ann";
                WGPOrvoWalletUser.m_id = Me;
                WGPOrvoWalletUser.Save();
                GameConfig.GAMESERVER_TOKEN = "tok";
            },
            GameScreens.IngameScene);
        // Loading the match screen sends requests of its own; clearing here leaves the test with
        // those it causes itself.
        rig.Server.Clear();
        return rig;
    }

    /// <summary>A match record as the platform's history gives it; the newest first when numbered down.</summary>
    private static string Match(int n, string state, string winner, long change, string opponent = "bob") =>
        "{\"_id\":\"m" + n.ToString(CultureInfo.InvariantCulture) + "\",\"gameTypeId\":\"" + PenaltyType + "\",\"player1\":\"" + Me + "\",\"player2\":\"u2\",\"amount\":100,"
        + "\"state\":\"" + state + "\",\"winner\":\"" + winner + "\",\"createdAt\":" + (1_798_286_400_000 + (n * 60_000L)).ToString(CultureInfo.InvariantCulture)
        + ",\"opponent\":\"u2\",\"opponentName\":" + System.Text.Json.JsonSerializer.Serialize(opponent) + ",\"change\":" + change.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// The account popup gets three more frames to receive its profile reply before its history
    /// button is pressed.
    /// </summary>
    private static void OpenHistory(LoginRig rig)
    {
        rig.Press(IngameScreen.ACCOUNT);
        rig.Frames(3);
        rig.Press(IngameScreen.HISTORY_BUTTON);
    }

    /// <summary>
    /// The index is a place on the screen, not in the history: after scrolling by two, index 0
    /// holds the third match. A row that is not active gives an empty array, so a test can tell an
    /// unused row from one with blank texts.
    /// </summary>
    private static string[] Line(LoginRig rig, int index) => rig.Run(() =>
    {
        var row = rig.Get<HistoryRow>(IngameScreen.HISTORY_ROW + index.ToString(CultureInfo.InvariantCulture));
        return row.Object.ActiveInHierarchy
            ? new[] { row.m_opponent.Text, row.m_game.Text, row.m_result.Text, row.m_change.Text, row.m_state.Text }
            : [];
    });

    [Fact]
    public void The_history_shows_each_kind_of_row_newest_first_and_escapes_names()
    {
        using var rig = SignedIn();
        // The route lambda captures this variable, not its value, so the reply assigned later is
        // the one served.
        string? history = null;
        rig.Server.Route = r => r.Path switch
        {
            "user/me" => FakePlatform.User(Me, "ann", 700),
            "get-history/" + Me => history,
            _ => null,
        };
        // Six matches cover the outcomes. The winner "null" is a string: with state "settled" it
        // reads as a draw, while with "open", "refunded" or "disputed" the row shows no result.
        // The second opponent's name carries U+202E, a control character that reverses the text
        // after it.
        history = FakePlatform.Ok("[" + string.Join(",", Match(5, "open", "null", -100), Match(4, "settled", Me, 100, "ev\u202Eil"), Match(3, "settled", "u2", -100),
            Match(2, "settled", "null", 0), Match(1, "refunded", "null", 0), Match(0, "disputed", "null", 0)) + "]");
        OpenHistory(rig);

        Assert.Equal("get-history/" + Me, rig.Server.Requests[^1].Path);
        Assert.Equal("tok", rig.Server.Requests[^1].Header("x-access-token"));
        Assert.True(rig.Shown(IngameScreen.HISTORY_LIST));
        Assert.Equal(["bob", "Penalty", MatchHistoryEntry.NO_RESULT, "-100", "Waiting"], Line(rig, 0));
        Assert.Equal(["ev\\u202Eil", "Penalty", "Won", "+100", "Settled"], Line(rig, 1));
        Assert.Equal(["bob", "Penalty", "Lost", "-100", "Settled"], Line(rig, 2));
        Assert.Equal(["bob", "Penalty", "Draw", "0", "Settled"], Line(rig, 3));
        Assert.Equal(["bob", "Penalty", MatchHistoryEntry.NO_RESULT, "0", "Refunded"], Line(rig, 4));
        Assert.Equal(["bob", "Penalty", MatchHistoryEntry.NO_RESULT, "0", "Disputed"], Line(rig, 5));
        // Six matches fill rows 0 to 5, so the seventh row must be hidden, and with nothing beyond
        // the page the scroll controls are hidden too.
        Assert.Empty(Line(rig, 6));
        Assert.Equal("1–6 of 6", rig.Run(() => rig.Get<Label>(IngameScreen.HISTORY_RANGE).Text));
        Assert.False(rig.Shown(IngameScreen.HISTORY_SCROLL));
    }

    [Fact]
    public void A_long_history_scrolls_by_wheel_buttons_and_keys_within_its_rows()
    {
        using var rig = SignedIn();
        // The names run p0 to p19 from newest to oldest, so the name in a row tells its position
        // in the history.
        var matches = Enumerable.Range(0, 20).Select(i => Match(100 - i, "settled", Me, 100, "p" + i.ToString(CultureInfo.InvariantCulture)));
        rig.Server.Route = r => r.Path == "get-history/" + Me ? FakePlatform.Ok("[" + string.Join(",", matches) + "]") : FakePlatform.User(Me, "ann", 700);
        OpenHistory(rig);
        var popup = rig.Get<WGPHistoryPopup>(IngameScreen.HISTORY_POPUP);
        int First() => rig.Run(() => popup.FirstShown);
        Assert.True(rig.Shown(IngameScreen.HISTORY_SCROLL));
        Assert.False(rig.Run(() => rig.Get<Button>(IngameScreen.HISTORY_NEWER).Interactable));

        // The wheel scrolls only with the pointer over the list.
        rig.Host.Input.PointerPosition = rig.Run(() => rig.Get<Widget>(IngameScreen.HISTORY_ROW + "3").ScreenCenter);
        // The wheel value stays set until the test puts it back to zero, and it is held here for
        // two frames. The list then starts at index 2.
        rig.Host.Input.Wheel = -1;
        rig.Frames(2);
        rig.Host.Input.Wheel = 0;
        Assert.Equal(2, First());
        Assert.Equal("p2", Line(rig, 0)[0]);
        rig.Host.Input.PointerPosition = rig.Run(() => rig.Get<Widget>(IngameScreen.HISTORY_CLOSE).ScreenCenter);
        rig.Host.Input.Wheel = -1;
        rig.Frames(1);
        rig.Host.Input.Wheel = 0;
        // The pointer was over the close button this time, so the same wheel movement leaves the
        // list where it was.
        Assert.Equal(2, First());

        rig.Press(IngameScreen.HISTORY_OLDER);
        Assert.Equal(2 + IngameScreen.HISTORY_ROWS, First());
        rig.Press(IngameScreen.HISTORY_OLDER);
        // A page is seven rows. From 2 one page leads to 9, and the next would lead to 16, but the
        // start stops at 20 - 7 = 13 so that the last page stays full.
        Assert.Equal(20 - IngameScreen.HISTORY_ROWS, First());
        Assert.Equal("p19", Line(rig, IngameScreen.HISTORY_ROWS - 1)[0]);
        Assert.False(rig.Run(() => rig.Get<Button>(IngameScreen.HISTORY_OLDER).Interactable));
        // The label counts from one: a start index of 13 reads as 14, and the last row, index 19,
        // as 20.
        Assert.Equal("14–20 of 20", rig.Run(() => rig.Get<Label>(IngameScreen.HISTORY_RANGE).Text));

        Press(rig, Key.Home);
        Assert.Equal(0, First());
        Press(rig, Key.PageDown);
        Assert.Equal(IngameScreen.HISTORY_ROWS, First());
        Press(rig, Key.End);
        Assert.Equal(20 - IngameScreen.HISTORY_ROWS, First());
        Press(rig, Key.PageUp);
        // One page up from the end is 13 - 7 = 6, which is not a multiple of the page size: paging
        // moves from the current start, not between fixed pages.
        Assert.Equal(20 - (2 * IngameScreen.HISTORY_ROWS), First());
    }

    [Fact]
    public void A_failed_read_says_why_and_retry_reads_again_down_to_an_empty_history()
    {
        using var rig = SignedIn();
        // A null reply stands for a platform that cannot be reached. The test swaps this variable
        // between presses of retry.
        string? history = null;
        rig.Server.Route = r => r.Path == "get-history/" + Me ? history : FakePlatform.User(Me, "ann", 700);
        OpenHistory(rig);
        Assert.True(rig.Shown(IngameScreen.HISTORY_FAILED));
        Assert.Equal("The platform at http://127.0.0.1:5080 is not reachable.", rig.Run(() => rig.Get<Label>(IngameScreen.HISTORY_REASON).Text));

        history = FakePlatform.Refused("not your account");
        rig.Press(IngameScreen.HISTORY_RETRY);
        Assert.Equal("The platform at http://127.0.0.1:5080 refused: not your account.", rig.Run(() => rig.Get<Label>(IngameScreen.HISTORY_REASON).Text));

        history = FakePlatform.Ok("[]");
        rig.Press(IngameScreen.HISTORY_RETRY);
        Assert.True(rig.Shown(IngameScreen.HISTORY_EMPTY));
        Assert.False(rig.Shown(IngameScreen.HISTORY_FAILED));
        Assert.False(rig.Shown(IngameScreen.HISTORY_LIST));

        // Closing comes back to the account popup.
        rig.Press(IngameScreen.HISTORY_CLOSE);
        // The popup is given 0.3 seconds to go away before it is expected to be hidden.
        rig.Seconds(0.3);
        Assert.False(rig.Shown(IngameScreen.HISTORY_EMPTY));
        Assert.True(rig.Shown(IngameScreen.ACCOUNT_INFO));
    }

    private static void Press(LoginRig rig, Key key)
    {
        rig.Host.Input.Press(key);
        rig.Frames(1);
    }
}
