using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Shell;
using KickDuel.Game.Tests.StakeClient.Client;

namespace KickDuel.Game.Tests.StakeClient.Stake;

/// <summary>
/// The match screen of a signed-in player ("u-robin" against "u-kestrel"), its game server a recording
/// handler that answers each route from a queue of bodies (null = the network fails), the last one repeating.
/// </summary>
internal sealed class StakeRig
{
    public const string TOKEN = "token-robin";
    public const string ME = "u-robin";
    public const string OPPONENT = "u-kestrel";
    public const string GAME_TYPE = "5a38e8a93520de0ae28045d9";

    private readonly Dictionary<string, Queue<string?>> _replies = [];

    public StakeRig(bool withOpponent = true)
    {
        F = new MatchShellFixture(name: "stake");
        F.Game.Run(() =>
        {
            F.Game.Device.Http = new HttpService(F.Game.Device.Dispatcher, TimeSpan.FromSeconds(10), Handler);
            GameConfig.GAMESERVER_TOKEN = TOKEN;
            WGPOrvoWalletUser.m_userName = "Robin";
            WGPOrvoWalletUser.m_id = ME;

            // Stored as a sign-in stores it: the menu reloads the user after an exit.
            WGPOrvoWalletUser.Save();
            if (!withOpponent)
            {
                F.Opp.Object.Destroy();
            }

            // The balance check passed: the stake flow of a new match begins.
            StakeFlow.Instance.Checked();
        });
        F.Game.Frames(1);
        Handler.Reply = sent =>
        {
            var route = _replies.Keys.FirstOrDefault(k => new Uri(sent.Url).AbsolutePath.Contains("/" + k, StringComparison.Ordinal));
            if (route is null)
            {
                return """{"error":false,"data":{}}""";
            }

            var queue = _replies[route];
            lock (queue)
            {
                return queue.Count > 1 ? queue.Dequeue() : queue.Peek();
            }
        };
    }

    public MatchShellFixture F { get; }

    public RecordingHandler Handler { get; } = new();

    public MGUIHandler Ui => F.Ui;

    /// <summary>The replies of a route ("get-balance/", "playgame", "endgame"), in order.</summary>
    public void Answer(string route, params string?[] bodies) => _replies[route] = new Queue<string?>(bodies);

    public IReadOnlyList<RecordingHandler.Sent> Sent(string route) =>
        [.. Handler.Requests.Where(r => new Uri(r.Url).AbsolutePath.Contains("/" + route, StringComparison.Ordinal))];

    /// <summary>Frames until every request sent has had its reply delivered (wall time bounded, for the loopback thread).</summary>
    public void Settle(int frames = 3)
    {
        for (var i = 0; i < 20; i++)
        {
            Assert.True(F.Game.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10)), "a request got no reply");
            F.Game.Frames(frames);
            if (F.Game.Device.Http.InFlight == 0)
            {
                return;
            }
        }
    }

    public WGPMatchInfo? Stored(string matchID) => F.Game.Run(() => WGPStorage.Instance.GetMatchByMatchID(matchID));

    /// <summary>A registered match as the game server returns it.</summary>
    public static string MatchReply(string id, string player1 = ME, string player2 = OPPONENT) =>
        $$$"""{"error":false,"data":{"_id":"{{{id}}}","gameTypeId":"{{{GAME_TYPE}}}","status":false,"winner":"null","player1":"{{{player1}}}","player2":"{{{player2}}}","amount":100}}""";

    /// <summary>A match the server has closed ("settled", "refunded", "disputed") with its winner.</summary>
    public static string ClosedReply(string id, string winner, string state = "settled") =>
        $$$"""{"error":false,"data":{"_id":"{{{id}}}","gameTypeId":"{{{GAME_TYPE}}}","status":true,"state":"{{{state}}}","winner":"{{{winner}}}","player1":"{{{ME}}}","player2":"{{{OPPONENT}}}","amount":100}}""";

    /// <summary>The current match as the master has it after registering it.</summary>
    public void Registered(string id) => F.Game.Run(() =>
    {
        var record = new WGPMatchInfo { GameTypeId = GAME_TYPE, MatchID = id, Player1 = ME, Player2 = OPPONENT };
        MGNWGameManager.I.MatchID = id;
        StakeFlow.Instance.Checked();
        StakeFlow.Instance.TakeMatch(record);
    });

    public static string Form(RecordingHandler.Sent sent, string key) =>
        sent.Body.Split('&').Select(p => p.Split('=', 2)).Where(p => p[0] == key).Select(p => Uri.UnescapeDataString(p[1].Replace('+', ' '))).Single();
}
