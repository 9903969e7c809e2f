using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// The device's secure credential store: the desktop keyring when one answers at start, otherwise
/// the encrypted file of the data folder. The choice is made once and logged (without any value).
/// </summary>
public sealed class SecureStore : ISecureStore
{
    private readonly ISecureStore _backend;

    /// <param name="folder">Where the encrypted file lives when no keyring answers.</param>
    /// <param name="keyring">The keyring to try first, or null to use the file only.</param>
    public SecureStore(DataFolder folder, KeyringSecureStore? keyring)
    {
        if (keyring is not null && keyring.Answers())
        {
            _backend = keyring;
            UsesKeyring = true;
        }
        else
        {
            _backend = new FileSecureStore(folder);
        }

        Log.Info(nameof(SecureStore), UsesKeyring ? "secrets go to the desktop keyring" : "secrets go to the encrypted file of the data folder");
    }

    /// <summary>The keyring when one answers, else the file of the user's data folder.</summary>
    public static SecureStore ForUser(DataFolder folder) => new(folder, new KeyringSecureStore());

    public bool UsesKeyring { get; }

    public string? Get(string key) => _backend.Get(key);

    public bool Set(string key, string value) => _backend.Set(key, value);

    public bool Delete(string key) => _backend.Delete(key);
}
