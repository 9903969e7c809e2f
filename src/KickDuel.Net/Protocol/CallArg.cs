/*
 * Holds one of five value kinds in a single immutable struct, with Kind deciding which storage
 * field is meaningful. The Of factories and implicit conversions set Kind and leave the unused
 * fields at their defaults. The As accessors check Kind before reading and throw on a mismatch, so
 * callers branch on Kind first or use the boxed Value.
 */
using System.Globalization;

namespace KickDuel.Net.Protocol;

/// <summary>One argument of a remote call or one value of a state stream: bool, int, float, string or vector.</summary>
public readonly struct CallArg : IEquatable<CallArg>
{
    /// <summary>
    /// Stores an int as is and a bool as 1 or 0; stays 0 for the other kinds.
    /// </summary>
    private readonly int _int;
    private readonly Vec3 _vector;
    private readonly string? _text;

    private CallArg(CallArgKind kind, int i, Vec3 v, string? s)
    {
        Kind = kind;
        _int = i;
        _vector = v;
        _text = s;
    }

    /// <summary>
    /// default(CallArg) skips the constructor, so its Kind is 0, which names no kind, and every As
    /// accessor throws.
    /// </summary>
    public CallArgKind Kind { get; }

    public bool AsBool => Kind == CallArgKind.Bool ? _int != 0 : throw WrongKind(CallArgKind.Bool);

    public int AsInt => Kind == CallArgKind.Int ? _int : throw WrongKind(CallArgKind.Int);

    public float AsFloat => Kind == CallArgKind.Float ? _vector.X : throw WrongKind(CallArgKind.Float);

    public string AsString => Kind == CallArgKind.String ? _text! : throw WrongKind(CallArgKind.String);

    public Vec3 AsVector => Kind == CallArgKind.Vector ? _vector : throw WrongKind(CallArgKind.Vector);

    /// <summary>The value boxed as bool, int, float, string or <see cref="Vec3"/>.</summary>
    public object Value => Kind switch
    {
        CallArgKind.Bool => _int != 0,
        CallArgKind.Int => _int,
        CallArgKind.Float => _vector.X,
        CallArgKind.String => _text!,
        _ => _vector,
    };

    public static CallArg Of(bool value) => new(CallArgKind.Bool, value ? 1 : 0, default, null);

    public static CallArg Of(int value) => new(CallArgKind.Int, value, default, null);

    /// <summary>
    /// A float travels in the vector's X: Of(2.5f) stores (2.5, 0, 0), and AsFloat reads X back.
    /// </summary>
    public static CallArg Of(float value) => new(CallArgKind.Float, 0, new Vec3(value, 0, 0), null);

    public static CallArg Of(string value) => new(CallArgKind.String, 0, default, value ?? throw new ArgumentNullException(nameof(value)));

    public static CallArg Of(Vec3 value) => new(CallArgKind.Vector, 0, value, null);

    public static implicit operator CallArg(bool value) => Of(value);

    public static implicit operator CallArg(int value) => Of(value);

    public static implicit operator CallArg(float value) => Of(value);

    public static implicit operator CallArg(string value) => Of(value);

    public static implicit operator CallArg(Vec3 value) => Of(value);

    /// <summary>True unless a float or vector component is NaN or infinite.</summary>
    public bool IsFinite => Kind switch
    {
        CallArgKind.Float => float.IsFinite(_vector.X),
        CallArgKind.Vector => _vector.IsFinite,
        _ => true,
    };

    /// <summary>
    /// Comparing all fields works because unused ones hold defaults. Kind keeps Of(true) and Of(1)
    /// apart, though both store 1. Floats compare by float.Equals, so two NaN arguments are equal.
    /// </summary>
    public bool Equals(CallArg other) => Kind == other.Kind && _int == other._int && _vector.Equals(other._vector) && _text == other._text;

    public override bool Equals(object? obj) => obj is CallArg other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _vector, _text);

    public static bool operator ==(CallArg left, CallArg right) => left.Equals(right);

    public static bool operator !=(CallArg left, CallArg right) => !left.Equals(right);

    public override string ToString() => Kind switch
    {
        CallArgKind.Float => _vector.X.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(Value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private InvalidOperationException WrongKind(CallArgKind wanted) => new($"Argument is {Kind}, not {wanted}.");
}
