/*
 * Pins ProgramPath.Command: KickDuel.dll is added only when the process file itself is named
 * dotnet, not for a folder such as dotnet-tools or a file such as dotnetish.
 */
using KickDuel.Desktop.Services;

namespace KickDuel.Desktop.Tests.Services;

public sealed class ProgramPathTests
{
    [Theory]
    [InlineData("/opt/kickduel/KickDuel", new[] { "/opt/kickduel/KickDuel" })]
    [InlineData("/usr/share/dotnet/dotnet", new[] { "/usr/share/dotnet/dotnet", "/game/KickDuel.dll" })]
    [InlineData("/home/p/dotnet-tools/KickDuel", new[] { "/home/p/dotnet-tools/KickDuel" })]
    [InlineData("/opt/dotnetish", new[] { "/opt/dotnetish" })]
    public void The_program_starts_again_as_itself_or_as_the_runtime_with_the_games_assembly(string process, string[] command) =>
        Assert.Equal(command, ProgramPath.Command(process, "/game/"));
}
