/*
 * Starts the tool through ToolRun with null input, under the class's own time limit.
 */
namespace KickDuel.Engine.Services;

public sealed partial class SchemeHandlers
{
    private (bool Ok, string Output) Run(params string[] arguments) =>
        ToolRun.Run(_tool, _timeLimitMs, nameof(SchemeHandlers), null, arguments);
}
