using System.Text;
using KickDuel.Desktop.Services;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.DeepLinks;

/// <summary>
/// <c>--register-scheme</c>: a launch entry for the user that opens "kickduel:" links with this
/// program, made the scheme's default app through xdg-mime.
/// </summary>
internal static class SchemeRegistration
{
    /// <summary>The command that starts this program: the app itself, or the runtime with the game's assembly.</summary>
    public static IReadOnlyList<string> ProgramCommand() => ProgramPath.Command();

    /// <summary>The launch entry's text; the link comes as the last argument (%u).</summary>
    public static string Entry(IReadOnlyList<string> command)
    {
        var exec = string.Join(' ', command.Select(QuoteArgument)) + " %u";
        var text = new StringBuilder();
        text.Append("[Desktop Entry]\n");
        text.Append("Type=Application\n");
        text.Append("Name=KickDuel\n");
        text.Append("Comment=Opens KickDuel's sign-in links in the running game\n");
        text.Append("Exec=").Append(exec).Append('\n');
        text.Append("Terminal=false\n");
        text.Append("NoDisplay=true\n");
        text.Append("MimeType=").Append(SchemeHandlers.MimeType(GameUrl.Scheme)).Append(";\n");
        return text.ToString();
    }

    /// <summary>
    /// One argument of an Exec line: quoted, with the quoting escapes of the launch-entry rules, then
    /// the string escapes of the file (a backslash doubles) and "%" doubled so it is not a field code.
    /// </summary>
    public static string QuoteArgument(string argument)
    {
        if (argument.Any(char.IsControl))
        {
            throw new ArgumentException("a program path with control characters cannot go into a launch entry", nameof(argument));
        }

        var quoted = new StringBuilder("\"");
        foreach (var c in argument)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        quoted.Append('"');
        return quoted.ToString().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "%%", StringComparison.Ordinal);
    }

    /// <summary>Writes the entry into the user's applications folder and sets it as the scheme's app; 0 when both worked.</summary>
    public static int Run(TextWriter output, TextWriter error, SchemeHandlers? handlers = null)
    {
        IReadOnlyList<string> command;
        try
        {
            command = ProgramCommand();
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"error: {e.Message}");
            return ExitCodes.Failure;
        }

        var path = Path.Combine(XdgFolders.DataHome(), "applications", GameUrl.DesktopEntry);
        return Register(path, command, output, error, handlers ?? new SchemeHandlers());
    }

    /// <summary>Writes the entry for <paramref name="command"/> at <paramref name="path"/> and sets it as the scheme's app.</summary>
    public static int Register(string path, IReadOnlyList<string> command, TextWriter output, TextWriter error, SchemeHandlers handlers)
    {
        try
        {
            UserFile.WriteText(path, Entry(command));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"error: cannot write the launch entry {path}: {e.Message}");
            return ExitCodes.Failure;
        }

        output.WriteLine($"wrote {path}");
        if (!handlers.SetDefault(GameUrl.DesktopEntry, GameUrl.Scheme))
        {
            error.WriteLine($"error: {SchemeHandlers.Tool} could not make {GameUrl.DesktopEntry} the app for {GameUrl.Scheme}: links (is xdg-utils installed?)");
            return ExitCodes.Failure;
        }

        output.WriteLine($"{GameUrl.Scheme}: links now open KickDuel ({SchemeHandlers.MimeType(GameUrl.Scheme)} -> {GameUrl.DesktopEntry})");
        return ExitCodes.Ok;
    }
}
