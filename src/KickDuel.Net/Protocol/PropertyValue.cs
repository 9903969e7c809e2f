/*
 * Keeps an int or a string in one immutable value, using a null _text as the mark of an int. The
 * factories keep that rule by rejecting null strings, and a string's Number is 0.
 */
namespace KickDuel.Net.Protocol;

/// <summary>A room property value: an int or a string, nothing else.</summary>
public readonly record struct PropertyValue
{
    private readonly string? _text;

    private PropertyValue(int number, string? text)
    {
        Number = number;
        _text = text;
    }

    /// <summary>
    /// Check this before reading Number or Text: neither throws for the other kind, so Text of an
    /// int is just empty.
    /// </summary>
    public bool IsString => _text is not null;

    public int Number { get; }

    public string Text => _text ?? string.Empty;

    public object Value => _text is null ? Number : _text;

    public static PropertyValue Of(int value) => new(value, null);

    public static PropertyValue Of(string value) => new(0, value ?? throw new ArgumentNullException(nameof(value)));

    public static implicit operator PropertyValue(int value) => Of(value);

    public static implicit operator PropertyValue(string value) => Of(value);

    public override string ToString() => _text ?? Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
