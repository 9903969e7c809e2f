using System.Text;
using KickDuel.Desktop.CommandLine;

namespace KickDuel.Desktop;

internal static class HelpText
{
    public static string Build(IEnumerable<string> screens)
    {
        var text = new StringBuilder();
        text.AppendLine("KickDuel: a two-player penalty shoot-out.");
        text.AppendLine();
        text.AppendLine("usage: KickDuel [options]          (no options: play)");
        text.AppendLine("       KickDuel kickduel://kickduel?...   (a sign-in link: handed to the running window, else opens one with it)");
        text.AppendLine();
        text.AppendLine("options:");
        var width = OptionsParser.Rules.Max(s => s.Usage.Length) + 2;
        foreach (var rule in OptionsParser.Rules)
        {
            text.Append("  ").Append(rule.Usage.PadRight(width)).AppendLine(rule.Help);
        }

        text.AppendLine();
        var configurable = OptionsParser.Rules.Where(s => s.Configurable).ToList();
        text.AppendLine("The environment (" + string.Join(", ", configurable.Select(s => s.EnvironmentName))
            + ") and the options file can set " + string.Join(", ", configurable.Select(s => s.Name))
            + "; the command line wins over the environment, the environment over the file.");
        text.AppendLine("Fullscreen: Alt+Enter or F11.");
        text.AppendLine();
        var names = screens.ToList();
        text.AppendLine("screens: " + (names.Count == 0 ? "(none registered)" : string.Join(", ", names)));
        return text.ToString();
    }
}
