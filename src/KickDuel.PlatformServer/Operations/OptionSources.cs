/*
 * Collects option values and refuses bad ones with an OptionError. Read scans the command line,
 * then the environment, then the file that either of them names, and merges in order of strength,
 * so that a stronger source overwrites a weaker one. Each OptionValue keeps its origin, which
 * later errors show through Where. WholeNumber is for callers that go on to interpret a merged
 * value.
 */
using System.Globalization;
using System.Text.Json;

namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// Reads the options from their three sources, the command line over the environment
/// (KICKDUEL_PLATFORMSERVER_NAME) over an options file (--config PATH or KICKDUEL_PLATFORMSERVER_CONFIG: one
/// JSON object of option names without the dashes to text, numbers or true/false). Only names are read
/// here; what a value means is checked where it is used. Refuses unknown names in all three, so a typo is
/// never silently ignored.
/// </summary>
internal static class OptionSources
{
    public const string ConfigOption = "config";

    /// <summary>The options by name, each from the strongest source that has it; null when help was asked for.</summary>
    public static IReadOnlyDictionary<string, OptionValue>? Read(IReadOnlyList<OptionDefinition> definitions, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        // Checked before anything is parsed, so help wins even beside an unknown option or in the
        // place of a value.
        if (args.Any(a => a is "--help" or "-h"))
        {
            return null;
        }

        // ToDictionary throws on a repeated key, so definition names must be unique. Lookup is
        // case-sensitive.
        var byName = definitions.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var commandLine = new List<OptionValue>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];

            // Everything after the dashes is looked up as the name, so "--urls=x" is unknown: a
            // value must be an argument of its own.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || !byName.TryGetValue(arg[2..], out var definition))
            {
                throw new OptionError(ListenAddress.Printable(arg), arg.StartsWith('-') ? "unknown option (see --help)" : "not an option (see --help)");
            }

            if (definition.IsFlag)
            {
                // A flag takes no value; in "--NAME true" the "true" is read as the next argument
                // and refused.
                commandLine.Add(new OptionValue(definition, "true", null));
                continue;
            }

            // A following "--" counts as the next option, so a forgotten value does not swallow
            // it. A value with one dash, such as "-5", is let through.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new OptionError(definition.Switch, "needs a value");
            }

            // The increment steps over the value so that the loop does not read it as an option.
            // Repeats are all kept, and the last one wins in the merge.
            commandLine.Add(new OptionValue(definition, args[++i], null));
        }

        var fromEnvironment = new List<OptionValue>();
        string? configFile = null;
        // Sorting by key makes the first error reported the same on every run.
        foreach (var (key, value) in environment.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (!key.StartsWith(OptionDefinition.EnvironmentPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            // Unknown names are refused before the blank test below, so a misspelt variable is an
            // error even when it is empty.
            var definition = definitions.FirstOrDefault(s => s.EnvironmentName == key);
            if (definition is null)
            {
                throw new OptionError(key, "unknown option");
            }

            // A blank variable counts as unset, as the window reads its own (compose files write "NAME=").
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }

            // Only remembered here, since --config on the command line may still replace it.
            if (definition.Name == ConfigOption)
            {
                configFile = value;
                continue;
            }

            if (definition.CommandLineOnly)
            {
                throw new OptionError(key, $"{definition.Switch} is for the command line only");
            }

            // Flags are brought to "true" or "false" at once, because IsOn compares with exactly
            // "true".
            fromEnvironment.Add(new OptionValue(definition, definition.IsFlag ? Flag(value, key, definition) : value, key));
        }

        // The last --config replaces the variable's path, so at most one file is read.
        if (commandLine.LastOrDefault(v => v.Definition.Name == ConfigOption) is { } configArg)
        {
            configFile = configArg.Value;
        }

        var merged = new Dictionary<string, OptionValue>(StringComparer.Ordinal);
        if (configFile is not null)
        {
            foreach (var v in ReadFile(definitions, configFile))
            {
                merged[v.Definition.Name] = v;
            }
        }

        // Runs after the file, with the command line last: "/a" in the file, "/b" in a variable
        // and "/c" as an argument leave "/c".
        foreach (var v in fromEnvironment.Concat(commandLine))
        {
            merged[v.Definition.Name] = v;
        }

        // The path is used up by now, so callers do not get it as an option.
        merged.Remove(ConfigOption);
        return merged;
    }

    /// <summary>The process's environment as a dictionary.</summary>
    public static IReadOnlyDictionary<string, string> ProcessEnvironment()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string key && e.Value is string value)
            {
                all[key] = value;
            }
        }

        return all;
    }

    /// <summary>
    /// Case and outer spaces do not matter: " Yes " gives "true", while "2" is an error naming the
    /// variable.
    /// </summary>
    private static string Flag(string value, string where, OptionDefinition definition) => value.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => "true",
        "false" or "0" or "no" or "" => "false",
        _ => throw new OptionError(where, $"{definition.Switch} is on or off: true or false"),
    };

    private static List<OptionValue> ReadFile(IReadOnlyList<OptionDefinition> definitions, string path)
    {
        const string Where = "--config";
        var origin = "in " + ListenAddress.Printable(path);
        string text;
        // The missing-file exceptions derive from IOException, so their catch has to stand before
        // the general one.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new OptionError(Where, $"{ListenAddress.Printable(path)}: no such file");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new OptionError(Where, $"{ListenAddress.Printable(path)}: cannot be read ({ex.GetType().Name})");
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // LineNumber counts from zero, hence the added one; an unknown line is reported as 1.
            throw new OptionError(Where, $"{ListenAddress.Printable(path)}: not JSON (line {(ex.LineNumber ?? 0) + 1})");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new OptionError(Where, $"{ListenAddress.Printable(path)}: must be one JSON object of options");
            }

            var values = new List<OptionValue>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var definition = definitions.FirstOrDefault(s => s.Name == property.Name);
                // The file may not name another options file, so "config" is refused like an
                // unknown name.
                if (definition is null || definition.Name == ConfigOption)
                {
                    throw new OptionError(Where, $"{ListenAddress.Printable(path)}: unknown option \"{ListenAddress.Printable(property.Name)}\"");
                }

                if (definition.CommandLineOnly)
                {
                    throw new OptionError(Where, $"{ListenAddress.Printable(path)}: {definition.Switch} is for the command line only");
                }

                // A number keeps its text as written, so 8080 gives "8080" and 1e3 gives "1e3",
                // which WholeNumber would refuse. A flag must be a real JSON true or false: the
                // quoted "true" fails, as do null, arrays and objects for either kind.
                var value = (definition.IsFlag, property.Value.ValueKind) switch
                {
                    (true, JsonValueKind.True) => "true",
                    (true, JsonValueKind.False) => "false",
                    (false, JsonValueKind.String) => property.Value.GetString()!,
                    (false, JsonValueKind.Number) => property.Value.GetRawText(),
                    (true, _) => throw new OptionError($"{definition.Switch} ({origin})", "must be true or false"),
                    _ => throw new OptionError($"{definition.Switch} ({origin})", "must be text or a number"),
                };
                // A name given twice in the file is added twice, and the later one wins in Read's
                // merge.
                values.Add(new OptionValue(definition, value, origin));
            }

            return values;
        }
    }

    /// <summary>A whole number within [min, max], or the error naming the option.</summary>
    public static int WholeNumber(OptionValue v, int min, int max, string unit)
    {
        // NumberStyles.None takes digits only, so signs, spaces and separators fail, and a number
        // too big for an int fails the same way. From 1 to 60, "60" gives 60, while "61", "+5" and
        // "" give the error.
        if (!int.TryParse(v.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new OptionError(v.Where, $"\"{ListenAddress.Printable(v.Value)}\" is not a whole number of {unit} from {min} to {max}");
        }

        return n;
    }
}
