namespace KickDuel.PlatformServer.Operations;

/// <summary>A start that cannot work, with the option at fault (e.g. "--cert") or null, and a one-line cause.</summary>
public sealed class StartFailure : Exception
{
    public StartFailure(string? option, string cause, Exception? inner = null)
        : base(option is null ? cause : $"{option}: {cause}", inner)
    {
        Option = option;
        Cause = cause;
    }

    public StartFailure()
        : this(null, "the server cannot start")
    {
    }

    public StartFailure(string message)
        : this(null, message)
    {
    }

    public StartFailure(string message, Exception inner)
        : this(null, message, inner)
    {
    }

    public string? Option { get; }

    public string Cause { get; }
}
