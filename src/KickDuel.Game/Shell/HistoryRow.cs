/*
 * Fills six labels from a match history entry and hides the whole line when there is none. Set is
 * the way in: it skips an entry equal to the one held, then writes texts and colours, using the
 * static helpers to format the time, the opponent's name and the signed change. The labels must be
 * assigned before the first entry is set.
 */
using System.Globalization;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>One visible line of the match history; the list fills the same few lines as it scrolls.</summary>
public sealed class HistoryRow : Behaviour
{
    public const int MAX_NAME_CHARS = 16;
    public const string DATE_FORMAT = "d MMM yyyy  HH:mm";

    [Required]
    public Label m_date = null!;
    [Required]
    public Label m_opponent = null!;
    [Required]
    public Label m_game = null!;
    [Required]
    public Label m_result = null!;
    [Required]
    public Label m_change = null!;
    [Required]
    public Label m_state = null!;

    /// <summary>The entry shown, or none (the line hides).</summary>
    public MatchHistoryEntry? Entry { get; private set; }

    public void Set(MatchHistoryEntry? entry)
    {
        // Null equals null here, so a first call with none returns at once and leaves the object's
        // active state as it was.
        if (Equals(Entry, entry))
        {
            return;
        }

        Entry = entry;
        Object.SetActive(entry is not null);
        // A hidden line keeps its old texts; the next entry differs from null, so it rewrites them
        // all.
        if (entry is null)
        {
            return;
        }

        m_date.Text = Date(entry.CreatedAtMs);
        m_opponent.Text = ShownName(entry.Opponent);
        m_game.Text = entry.Game;
        m_result.Text = entry.Result;
        // An unlisted result still shows its text, in the secondary colour.
        m_result.Color = entry.Result switch
        {
            MatchHistoryEntry.WON => UiStyle.Gold,
            MatchHistoryEntry.LOST => UiStyle.TextError,
            MatchHistoryEntry.DRAW => UiStyle.Text,
            _ => UiStyle.TextSecondary,
        };
        m_change.Text = Change(entry.Change);
        m_change.Color = entry.Change > 0 ? UiStyle.Gold : entry.Change < 0 ? UiStyle.TextError : UiStyle.TextSecondary;
        m_state.Text = entry.State;
        m_state.Color = entry.State switch
        {
            MatchHistoryEntry.SETTLED => UiStyle.TextSecondary,
            MatchHistoryEntry.WAITING => UiStyle.Accent,
            _ => Color.FromHex("#F2994A"),
        };
    }

    /// <summary>The match's time in the player's own time zone.</summary>
    public static string Date(long unixMs) =>
        unixMs <= 0 ? MatchHistoryEntry.NO_RESULT : DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToLocalTime().ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>"+100", "-100" or "0".</summary>
    public static string Change(long change) =>
        change > 0 ? "+" + change.ToString(CultureInfo.InvariantCulture)
        : change < 0 ? change.ToString(CultureInfo.InvariantCulture)
        : "0";

    /// <summary>The name escaped, cut to what the column holds.</summary>
    public static string ShownName(string name)
    {
        if (name.Length == 0)
        {
            return MatchHistoryEntry.NO_RESULT;
        }

        // One place is kept for the ellipsis: 17 characters become 15 plus "…", while 16 stay
        // whole.
        var keep = MAX_NAME_CHARS - 1;
        // A cut after a high surrogate would split a pair, so such a name keeps 14.
        if (name.Length > MAX_NAME_CHARS && char.IsHighSurrogate(name[keep - 1]))
        {
            keep--;
        }

        var shown = name.Length > MAX_NAME_CHARS ? name[..keep] + "…" : name;
        // Escaping comes after the cut, so the limit counts the name's own characters and no
        // escape is cut in half.
        return OutsideText.Escape(shown);
    }
}
