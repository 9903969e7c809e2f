using System.Text;

namespace KickDuel.Desktop.Tests.Install;

/// <summary>
/// Reads a launch entry back the way a desktop does: the file's string escapes are undone first, then
/// an Exec line is split into its quoted arguments and "%%" becomes "%".
/// </summary>
internal static class LaunchEntryReader
{
    public static Dictionary<string, string> Keys(string text) =>
        text.Split('\n')
            .Where(l => l.Contains('=', StringComparison.Ordinal) && !l.StartsWith('['))
            .Select(l => l.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => Unescape(kv[1]), StringComparer.Ordinal);

    public static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length)
            {
                text.Append(value[i]);
                continue;
            }

            text.Append(value[++i] switch
            {
                's' => ' ',
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                '\\' => '\\',
                var c => throw new FormatException($"\\{c} is not an escape of a launch entry"),
            });
        }

        return text.ToString();
    }

    /// <summary>The arguments of an (already unescaped) Exec value, with field codes left as they are.</summary>
    public static List<string> ExecArguments(string exec)
    {
        var args = new List<string>();
        var i = 0;
        while (i < exec.Length)
        {
            if (exec[i] == ' ')
            {
                i++;
                continue;
            }

            var arg = new StringBuilder();
            if (exec[i] == '"')
            {
                for (i++; exec[i] != '"'; i++)
                {
                    if (exec[i] == '\\')
                    {
                        Assert.Contains(exec[i + 1], "\"`$\\");
                        i++;
                    }

                    arg.Append(exec[i]);
                }

                i++;
            }
            else
            {
                for (; i < exec.Length && exec[i] != ' '; i++)
                {
                    Assert.DoesNotContain(exec[i], "\"'\\`$");
                    arg.Append(exec[i]);
                }
            }

            args.Add(Percents(arg.ToString()));
        }

        return args;
    }

    /// <summary>"%%" is a literal "%"; any other "%" must be a whole field-code argument such as "%u".</summary>
    private static string Percents(string arg)
    {
        if (arg.Length == 2 && arg[0] == '%' && arg[1] != '%')
        {
            return arg;
        }

        var text = new StringBuilder();
        for (var i = 0; i < arg.Length; i++)
        {
            if (arg[i] == '%')
            {
                Assert.True(i + 1 < arg.Length && arg[i + 1] == '%', $"a lone % in the argument {arg} is a field code");
                i++;
            }

            text.Append(arg[i]);
        }

        return text.ToString();
    }
}
