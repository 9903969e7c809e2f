/*
 * Loads the encrypted secrets on first use and keeps them and their key in memory. Secrets reads
 * the file, gets the key from Key and hands both to Open, which checks the marker, decrypts and
 * parses the JSON. What cannot be used is renamed by MoveAside, and the store carries on with an
 * empty dictionary.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

public sealed partial class FileSecureStore
{
    private Dictionary<string, string> Secrets()
    {
        if (_secrets is null)
        {
            // Assigned before the read, so a missing or unusable file still leaves an empty
            // dictionary and later calls do not load again.
            _secrets = [];
            if (_folder.ReadBytes(SecretsFileName) is { } sealedBytes)
            {
                if (Key() is { } key && Open(key, sealedBytes) is { } opened)
                {
                    _secrets = opened;
                }
                else if (_folder.Exists(SecretsFileName))
                {
                    // The file may be gone by now: Key moves it aside itself when it finds no
                    // usable key.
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
        // Cached only once it is on disk; after a failed write the result is null and the next
        // call tries again.
        return _folder.WriteBytes(KeyFileName, fresh) ? _key = fresh : null;
    }

    private static Dictionary<string, string>? Open(byte[] key, byte[] sealedBytes)
    {
        // 4 + 12 + 16 = 32 bytes come before the ciphertext, so a 50-byte file holds 18 bytes of
        // JSON.
        const int headerSize = 4 + NonceSize + TagSize;
        if (sealedBytes.Length < headerSize || Encoding.ASCII.GetString(sealedBytes, 0, Magic.Length) != Magic)
        {
            return null;
        }

        var plain = new byte[sealedBytes.Length - headerSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            // The marker goes in as associated data, so a change to it, the nonce, the tag or the
            // ciphertext makes Decrypt throw.
            aes.Decrypt(sealedBytes.AsSpan(Magic.Length, NonceSize), sealedBytes.AsSpan(headerSize), sealedBytes.AsSpan(Magic.Length + NonceSize, TagSize), plain, sealedBytes.AsSpan(0, Magic.Length));
            if (JsonHelper.Parse(Encoding.UTF8.GetString(plain)) is not JsonObject json)
            {
                return null;
            }

            var secrets = new Dictionary<string, string>();
            foreach (var (name, value) in json)
            {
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
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private void MoveAside(string name, string reason)
    {
        try
        {
            var aside = AtomicFile.MoveAside(_folder.PathOf(name)!);
            Log.Warning(nameof(FileSecureStore), $"{name} {reason}; moved it to {Path.GetFileName(aside)}, its secrets are lost");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(FileSecureStore), $"{name} {reason} and could not be moved aside: {e.Message}");
        }
    }
}
