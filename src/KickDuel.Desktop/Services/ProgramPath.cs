namespace KickDuel.Desktop.Services;

/// <summary>
/// How to start this program again (a launch entry, a background process): the running executable, or
/// the runtime with the game's assembly when it runs under <c>dotnet</c>. Based on the process path, so
/// it also holds for a single-file build, where assemblies have no file of their own.
/// </summary>
internal static class ProgramPath
{
    /// <summary>The game's assembly file beside the program (what <c>dotnet</c> is given).</summary>
    public const string AssemblyFile = "KickDuel.dll";

    /// <summary>The command that starts this program; the caller appends its arguments.</summary>
    public static IReadOnlyList<string> Command() =>
        Command(Environment.ProcessPath ?? throw new InvalidOperationException("the program's path is not known"), AppContext.BaseDirectory);

    /// <summary>The command for a process at <paramref name="processPath"/> whose files are in <paramref name="baseDirectory"/>.</summary>
    public static IReadOnlyList<string> Command(string processPath, string baseDirectory) =>
        IsRuntimeHost(processPath) ? [processPath, Path.Combine(baseDirectory, AssemblyFile)] : [processPath];

    /// <summary>The shared runtime's host runs the game from its assembly; any other executable is the game itself.</summary>
    private static bool IsRuntimeHost(string processPath) => Path.GetFileNameWithoutExtension(processPath) == "dotnet";
}
