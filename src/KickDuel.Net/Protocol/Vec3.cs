namespace KickDuel.Net.Protocol;

/// <summary>Three floats on the wire (positions, rotations, vector call arguments).</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 Zero = new(0, 0, 0);

    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);
}
