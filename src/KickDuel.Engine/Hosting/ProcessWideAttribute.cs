namespace KickDuel.Engine.Hosting;

/// <summary>
/// Marks a static field that is shared by every device on purpose (a log sink, the current-device
/// pointer, an id counter). Everything else mutable belongs in the device context; a test enforces it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
