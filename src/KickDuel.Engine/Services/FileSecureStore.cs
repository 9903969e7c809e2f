/*
 * Keeps named strings in a dictionary and rewrites the whole set, encrypted, whenever one changes.
 * Get, Set and Delete go through Secrets, which loads the file once by way of Key and Open. Set
 * and Delete then call Persist, which turns the dictionary into JSON, has Seal encrypt it and
 * replaces the file. When that fails they undo their change, so memory does not run ahead of the
 * disk.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;


/// <summary>
/// Secrets in one AES-GCM encrypted file of the data folder, under a random 256-bit key kept in a
/// separate owner-only file. A file that does not decrypt is moved aside and the store starts empty;
/// log lines name files and reasons, never keys' values or secrets.
/// </summary>
public sealed class FileSecureStore : ISecureStore
{
    public const string SecretsFileName = "secrets.bin";
    public const string KeyFileName = "secrets.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    /// <summary>
    /// Marks the format at the start of the file; headerSize in Open counts it as a literal 4, so
    /// the two must change together.
    /// </summary>
    private const string Magic = "KDS1";

    private readonly DataFolder _folder;
    /// <summary>
    /// Null means not loaded yet; an empty dictionary means loaded with nothing in it.
    /// </summary>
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

        // The write failed: the old value goes back, or the name is removed if it was new.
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
        // An absent name already counts as deleted, so nothing is written.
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

    /// <summary>
    /// Call only after Secrets, which fills _secrets. Key comes first, so that a new key is on disk
    /// before data is sealed under it.
    /// </summary>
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

    /// <summary>
    /// Lays out marker (0-3), nonce (4-15), tag (16-31) and ciphertext (from 32), so 18 bytes of
    /// JSON give 50. The caller's plain array is zeroed and cannot be used again.
    /// </summary>
    private static byte[] Seal(byte[] key, byte[] plain)
    {
        var sealedBytes = new byte[Magic.Length + NonceSize + TagSize + plain.Length];
        var header = sealedBytes.AsSpan(0, Magic.Length);
        Encoding.ASCII.GetBytes(Magic, header);
        var nonce = sealedBytes.AsSpan(Magic.Length, NonceSize);
        // GCM breaks down if a nonce repeats under one key, so each write draws a new one.
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(Magic.Length + NonceSize + TagSize), sealedBytes.AsSpan(Magic.Length + NonceSize, TagSize), header);
        CryptographicOperations.ZeroMemory(plain);
        return sealedBytes;
    }

    private Dictionary<string, string> Secrets()
    {
        if (_secrets is null)
        {
            // Starts empty, so a failed load is not repeated and callers still get a dictionary.
            _secrets = [];
            if (_folder.ReadBytes(SecretsFileName) is { } sealedBytes)
            {
                if (Key() is { } key && Open(key, sealedBytes) is { } opened)
                {
                    _secrets = opened;
                }
                else if (_folder.Exists(SecretsFileName))
                {
                    // Skipped when Key has already moved the file for want of a key.
                    MoveAside(SecretsFileName, "does not decrypt with the stored key");
                }
            }
        }

        return _secrets;
    }

    private byte[]? Key()
    {
        if (_key is not null)
        {
            return _key;
        }

        var stored = _folder.ReadBytes(KeyFileName);
        if (stored is { Length: KeySize })
        {
            return _key = stored;
        }

        // Null here means missing, or already moved aside by DataFolder; a file of another length,
        // say 31 bytes, is moved now to free the name.
        if (stored is not null)
        {
            MoveAside(KeyFileName, "is not a key");
        }

        // A new key cannot open what an old one sealed.
        if (_folder.Exists(SecretsFileName))
        {
            MoveAside(SecretsFileName, "has no key");
        }

        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        return _folder.WriteBytes(KeyFileName, fresh) ? _key = fresh : null;
    }

    /// <summary>
    /// Gives null for a file that is too short, has another marker, fails authentication or does
    /// not hold a JSON object; Secrets treats these alike.
    /// </summary>
    private static Dictionary<string, string>? Open(byte[] key, byte[] sealedBytes)
    {
        const int headerSize = 4 + NonceSize + TagSize;
        if (sealedBytes.Length < headerSize || Encoding.ASCII.GetString(sealedBytes, 0, Magic.Length) != Magic)
        {
            return null;
        }

        var plain = new byte[sealedBytes.Length - headerSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(sealedBytes.AsSpan(Magic.Length, NonceSize), sealedBytes.AsSpan(headerSize), sealedBytes.AsSpan(Magic.Length + NonceSize, TagSize), plain, sealedBytes.AsSpan(0, Magic.Length));
            if (JsonHelper.Parse(Encoding.UTF8.GetString(plain)) is not JsonObject json)
            {
                return null;
            }

            var secrets = new Dictionary<string, string>();
            foreach (var (name, value) in json)
            {
                // A number or boolean is kept as its JSON text; a null, object or array becomes an
                // empty string.
                secrets[name] = JsonHelper.AsText(value);
            }

            return secrets;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
        finally
        {
            // Runs on success and failure alike, so the decrypted bytes do not linger in this
            // buffer.
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private void MoveAside(string name, string reason)
    {
        try
        {
            // PathOf cannot give null here, as both names passed in are plain constants.
            var aside = AtomicFile.MoveAside(_folder.PathOf(name)!);
            Log.Warning(nameof(FileSecureStore), $"{name} {reason}; moved it to {Path.GetFileName(aside)}, its secrets are lost");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(FileSecureStore), $"{name} {reason} and could not be moved aside: {e.Message}");
        }
    }
}
