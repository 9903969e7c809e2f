using System.Numerics;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// One state update of a networked object: the owner writes values while <see cref="IsSending"/>,
/// the other copies read them back in the same order. Reused between updates: nothing is allocated.
/// </summary>
public sealed class StateStream
{
    private readonly List<CallArg> _values = [];
    private IReadOnlyList<CallArg> _incoming = [];
    private int _readIndex;

    public bool IsSending { get; private set; }

    public int Count => IsSending ? _values.Count : _incoming.Count;

    internal IReadOnlyList<CallArg> Written => _values;

    public void Write(bool value) => _values.Add(CallArg.Of(value));

    public void Write(int value) => _values.Add(CallArg.Of(value));

    public void Write(float value) => _values.Add(CallArg.Of(value));

    public void Write(string value) => _values.Add(CallArg.Of(value));

    public void Write(Vector3 value) => _values.Add(CallArg.Of(new Vec3(value.X, value.Y, value.Z)));

    public bool ReadBool() => Next(CallArgKind.Bool, out var v) && v.AsBool;

    public int ReadInt() => Next(CallArgKind.Int, out var v) ? v.AsInt : 0;

    public float ReadFloat() => Next(CallArgKind.Float, out var v) ? v.AsFloat : 0f;

    public string ReadString() => Next(CallArgKind.String, out var v) ? v.AsString : string.Empty;

    public Vector3 ReadVector() => Next(CallArgKind.Vector, out var v) ? new Vector3(v.AsVector.X, v.AsVector.Y, v.AsVector.Z) : default;

    /// <summary>True while unread values are left.</summary>
    public bool HasMore => !IsSending && _readIndex < _incoming.Count;

    /// <summary>Set when a read found a value of another kind or nothing: the update is not trusted.</summary>
    public bool Malformed { get; private set; }

    internal void BeginWrite()
    {
        IsSending = true;
        _values.Clear();
        Malformed = false;
    }

    internal void BeginRead(IReadOnlyList<CallArg> values)
    {
        IsSending = false;
        _incoming = values;
        _readIndex = 0;
        Malformed = false;
    }

    private bool Next(CallArgKind kind, out CallArg value)
    {
        if (IsSending || _readIndex >= _incoming.Count || _incoming[_readIndex].Kind != kind)
        {
            Malformed = true;
            value = default;
            return false;
        }

        value = _incoming[_readIndex++];
        return true;
    }
}
