namespace KickDuel.PlatformServer.Operations;

/// <summary>A refused option: <see cref="Line"/> is the one line the program prints before it exits 2.</summary>
public sealed class OptionError : Exception
{
    public OptionError(string? where, string cause)
        : base(where is null ? cause : $"{where}: {cause}")
    {
    }

    public OptionError()
        : this(null, "bad option")
    {
    }

    public OptionError(string message)
        : this(null, message)
    {
    }

    public OptionError(string message, Exception inner)
        : base(message, inner)
    {
    }

    public string Line => "error: " + Message;
}
