/*
 * Builds the whole help text as one string and leaves the printing to the caller; DesktopApp.Run
 * passes in the screen names of a probe device and the log path. The option table and the
 * configuration sentence both come from OptionsParser.Rules, so a changed rule shows up here by
 * itself, while the key, gamepad and server sentences are fixed text to be kept in step by hand.
 */
using System.Text;
using KickDuel.Desktop.CommandLine;

namespace KickDuel.Desktop;

internal static class HelpText
{
    /// <summary>What a player must know before staking: a started match counts as lost until this device reports otherwise.</summary>
    public const string StakeRule =
        "Stakes: once a staked match has started, it counts as lost until this game reports how it ended. "
        + "Leaving the match concedes it; if the game closes or crashes before the end, "
        + "the match is settled as a loss at your next sign-in.";

    /// <param name="logFile">Where a window keeps its log.</param>
    public static string Build(IEnumerable<string> screens, string logFile)
    {
        var text = new StringBuilder();
        text.AppendLine("KickDuel: a two-player penalty shoot-out.");
        text.AppendLine();
        text.AppendLine("usage: KickDuel [options]          (no options: play)");
        text.AppendLine("       KickDuel kickduel://kickduel?...   (a sign-in link: handed to the running window, else opens one with it)");
        text.AppendLine();
        text.AppendLine("options:");
        // The longest usage plus two sets the column: if it has 20 characters, every help text
        // starts 22 after the indent, and even the longest keeps a gap of two. Max throws on an
        // empty rule list.
        var width = OptionsParser.Rules.Max(s => s.Usage.Length) + 2;
        foreach (var rule in OptionsParser.Rules)
        {
            text.Append("  ").Append(rule.Usage.PadRight(width)).AppendLine(rule.Help);
        }

        text.AppendLine();
        // One filtered list feeds both the variable names and the option names, so the two run in
        // the same order.
        var configurable = OptionsParser.Rules.Where(s => s.Configurable).ToList();
        text.AppendLine("The environment (" + string.Join(", ", configurable.Select(s => s.EnvironmentName))
            + ") and the options file can set " + string.Join(", ", configurable.Select(s => s.Name))
            + "; the command line wins over the environment, the environment over the file.");
        // Only the variable's name is printed here, not the secret it holds.
        text.AppendLine("The room server and the platform server a window starts share the secret in "
            + Platform.RoomAuthSecret.Variable + " (else one made once and kept in the data folder); standalone servers take the same variable.");
        text.AppendLine("The servers a window starts run in a background process of their own (--serve-embedded, its log servers.log in the data folder), "
            + "so closing any window never stops them for the others; they exit after --servers-idle with no window connected and no match open.");
        // Integer division turns the byte limit into whole megabytes: 1048576 gives 1, but a limit
        // below that would print 0.
        text.AppendLine($"A window logs to stderr and to {logFile} (each line with its UTC time and level), "
            + $"shared by all windows and rotated at {Logging.LogFile.DefaultMaxBytes / (1 << 20)} MB with {Logging.LogFile.DefaultKeep} older files kept (.1 is the newest).");
        text.AppendLine("Fullscreen: Alt+Enter or F11.");
        text.AppendLine("Keys: 1 2 3 or the arrows aim, Space or Enter acts (and taps in the sumo duel), Esc asks before leaving a match or closes a popup, Tab moves the focus.");
        text.AppendLine("Gamepad: the stick or d-pad aims and moves the focus, A acts (and taps in the sumo duel), B goes back, Start asks before leaving a match.");
        text.AppendLine();
        text.AppendLine(StakeRule);
        text.AppendLine();
        // Copied to a list because the sequence is needed twice, for the count and the join; the
        // caller's order is kept.
        var names = screens.ToList();
        text.AppendLine("screens: " + (names.Count == 0 ? "(none registered)" : string.Join(", ", names)));
        text.AppendLine("popups: " + string.Join(", ", Game.Screens.ScreenPopups.Names));
        return text.ToString();
    }
}
