using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace KickDuel.Engine.Services;

/// <summary>
/// Secrets in one AES-GCM encrypted file of the data folder, under a random 256-bit key kept in a
/// separate owner-only file. A file that does not decrypt is moved aside and the store starts empty;
/// log lines name files and reasons, never keys' values or secrets.
/// </summary>
public sealed partial class FileSecureStore : ISecureStore
{
    public const string SecretsFileName = "secrets.bin";
    public const string KeyFileName = "secrets.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const string Magic = "KDS1";

    private readonly DataFolder _folder;
    private Dictionary<string, string>? _secrets;
    private byte[]? _key;

    public FileSecureStore(DataFolder folder)
    {
        _folder = folder;
    }

    public string? Get(string key) => Secrets().TryGetValue(key, out var value) ? value : null;

    public bool Set(string key, string value)
    {
        var secrets = Secrets();
        var had = secrets.TryGetValue(key, out var old);
        secrets[key] = value;
        if (Persist())
        {
            return true;
        }

        if (had)
        {
            secrets[key] = old!;
        }
        else
        {
            secrets.Remove(key);
        }

        return false;
    }

    public bool Delete(string key)
    {
        var secrets = Secrets();
        if (!secrets.Remove(key, out var old))
        {
            return true;
        }

        if (Persist())
        {
            return true;
        }

        secrets[key] = old;
        return false;
    }

    private bool Persist()
    {
        if (Key() is not { } key)
        {
            return false;
        }

        var json = new JsonObject();
        foreach (var (name, value) in _secrets!)
        {
            json[name] = value;
        }

        return _folder.WriteBytes(SecretsFileName, Seal(key, Encoding.UTF8.GetBytes(json.ToJsonString())));
    }

    private static byte[] Seal(byte[] key, byte[] plain)
    {
        var sealedBytes = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        var header = sealedBytes.AsSpan(0, Magic.Length);
        Encoding.ASCII.GetBytes(Magic, header);
        var nonce = sealedBytes.AsSpan(Magic.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(Magic.Length + NonceSize + TagSize), sealedBytes.AsSpan(Magic.Length + NonceSize, TagSize), header);
        CryptographicOperations.ZeroMemory(plain);
        return sealedBytes;
    }
}
