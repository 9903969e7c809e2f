namespace KickDuel.Engine.Tests.Services;

/// <summary>The log sink is process-wide, so tests that read it do not run beside each other.</summary>
[CollectionDefinition("log", DisableParallelization = true)]
public sealed class LogCollection;
