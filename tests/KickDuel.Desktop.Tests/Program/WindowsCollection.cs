namespace KickDuel.Desktop.Tests.Program;

/// <summary>Tests that focus windows and send them keys and clicks: one at a time, or they take each other's input.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowsCollection
{
    public const string Name = "windows";
}
