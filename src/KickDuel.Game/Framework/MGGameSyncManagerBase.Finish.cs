using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Rules;

namespace KickDuel.Game.Framework;

public abstract partial class MGGameSyncManagerBase
{
    // Never cleared on this screen: the per-round reset clears m_gameFinished, but a match ends once.
    private bool m_resultShown;

    /// <summary>The reason under the title of a win because the opponent left a started match.</summary>
    public const string OPPONENT_LEFT = "Opponent left";

    /// <summary>The match's result popup has been shown: the match is over on this device.</summary>
    public bool IsResultShown => m_resultShown;

    /// <summary>
    /// Ends the match with a known result (the opponent left, the connection was lost): sound, winner,
    /// the result popup and the reason it shows under the title.
    /// </summary>
    public void FinishGame(MatchResult result, string reason = "")
    {
        if (!BeginFinish())
        {
            return;
        }

        ShowResult(result, reason);
    }

    /// <summary>Ends the match on the round wins, after the end of this frame. Runs once per match.</summary>
    public Sequence FinishGame() => StartSequence(FinishingGame());

    private IEnumerator FinishingGame()
    {
        if (!BeginFinish())
        {
            yield break;
        }

        yield return Wait.EndOfFrame;
        var (local, opponent) = HudPlayers();
        var own = ResultOf(local?.RoundWinCounter ?? 0, opponent?.RoundWinCounter ?? 0);
        var verdict = RefereeVerdict();
        if (verdict is { } referee && referee != own)
        {
            // The referee scored the same released picks with the same rules; if we differ, its word stands.
            Log.Warning(nameof(MGGameSyncManagerBase), $"this device's result {own} differs from the referee's {referee}: the referee's is shown");
        }

        ShowResult(verdict ?? own, string.Empty);
        Ui?.HideRoundPopups();
    }

    /// <summary>The room property in which the room server's referee names the winner's player id (0: a draw).</summary>
    public const string WINNER_KEY = "!winner";

    /// <summary>The referee's result for this device, when the room has one.</summary>
    public static MatchResult? RefereeVerdict()
    {
        if (!MultiplayerService.TryGetRoomProperty(WINNER_KEY, out var value) || value is not int winner)
        {
            return null;
        }

        return winner == 0 ? MatchResult.Draw
            : winner == MultiplayerService.GetLocalPlayer()?.Id ? MatchResult.Win
            : MatchResult.Lose;
    }

    private bool BeginFinish()
    {
        m_gameFinished = true;
        if (m_resultShown)
        {
            return false;
        }

        m_resultShown = true;
        HideCountdowns();
        return true;
    }

    /// <summary>A draw is neither player's win: no winner's name and a sound that is not the win sound.</summary>
    public static SoundType ResultSound(MatchResult result) => result switch
    {
        MatchResult.Win => SoundType.Win,
        MatchResult.Lose => SoundType.Lose,
        _ => SoundType.Ready,
    };

    /// <summary>The local result from the two round-win counts, by the rules both games share.</summary>
    public static MatchResult ResultOf(int playerScore, int opponentScore) => RoundWins.OutcomeFor(playerScore, opponentScore) switch
    {
        Outcome.Win => MatchResult.Win,
        Outcome.Lose => MatchResult.Lose,
        _ => MatchResult.Draw,
    };
}
