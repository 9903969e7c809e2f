using System.Collections;
using KickDuel.Desktop;
using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Services;

DesktopOptions options;
try
{
    var environment = new Dictionary<string, string>(StringComparer.Ordinal);
    foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
    {
        if (e.Key is string key && key.StartsWith("KICKDUEL_", StringComparison.Ordinal) && e.Value is string value)
        {
            environment[key] = value;
        }
    }

    options = OptionsParser.Parse(args, environment, Path.Combine(XdgFolders.Config, "options.json"));
}
catch (OptionsException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return ExitCodes.Usage;
}

return DesktopApp.Run(options, GameEntry.Install, Console.Out, Console.Error);
