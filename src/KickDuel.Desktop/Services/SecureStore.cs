using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Services;

/// <summary>
/// The window's secure credential store: the desktop keyring when one answers, otherwise the encrypted
/// file of the data folder. The choice is made once, at the first use (asking the keyring starts its tool,
/// which a window that never needs a secret should not wait for), and logged without any value.
/// </summary>
internal sealed class SecureStore : ISecureStore
{
    private readonly DataFolder _folder;
    private readonly KeyringSecureStore? _keyring;
    private ISecureStore? _backend;

    /// <param name="folder">Where the encrypted file lives when no keyring answers.</param>
    /// <param name="keyring">The keyring to try first, or null to use the file only.</param>
    public SecureStore(DataFolder folder, KeyringSecureStore? keyring)
    {
        _folder = folder;
        _keyring = keyring;
    }

    public bool UsesKeyring => Backend is KeyringSecureStore;

    private ISecureStore Backend => _backend ??= Choose();

    public string? Get(string key) => Backend.Get(key);

    public bool Set(string key, string value) => Backend.Set(key, value);

    public bool Delete(string key) => Backend.Delete(key);

    private ISecureStore Choose()
    {
        var keyring = _keyring is not null && _keyring.Answers();
        Log.Info(nameof(SecureStore), keyring ? "secrets go to the desktop keyring" : "secrets go to the encrypted file of the data folder");
        return keyring ? _keyring! : new FileSecureStore(_folder);
    }
}
