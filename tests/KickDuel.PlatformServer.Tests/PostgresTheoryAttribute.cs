namespace KickDuel.PlatformServer.Tests;

/// <summary>As <see cref="PostgresFactAttribute"/>, for a table of cases.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() => Skip = PostgresFactAttribute.SkipReason();
}
