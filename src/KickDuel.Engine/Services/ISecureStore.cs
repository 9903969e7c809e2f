namespace KickDuel.Engine.Services;

/// <summary>String secrets (passwords, keys) by name. Every change is durable when the call returns true.</summary>
public interface ISecureStore
{
    /// <summary>The secret, or null when there is none (or it cannot be read).</summary>
    string? Get(string key);

    bool Set(string key, string value);

    /// <summary>True when no secret of that name is left.</summary>
    bool Delete(string key);
}
