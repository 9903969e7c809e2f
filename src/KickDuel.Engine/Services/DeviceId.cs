using System.Security.Cryptography;
using System.Text;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// The device identifier the game hands to its server: an HMAC-SHA256 of the machine id under a label
/// of the game's ("NAME/device-id/v1"), in hex. The raw machine id never leaves the machine, and another app's hash of the same
/// id tells nothing about ours. Without a machine id, a random one is made once and kept in the data folder.
/// </summary>
public sealed class DeviceId
{
    public const string FallbackFileName = "device-id";

    // A machine id is 33 bytes; room for a hand-made one, none for a file that is something else.
    private const int MaxMachineIdBytes = 4096;

    private readonly DataFolder _folder;
    private readonly IReadOnlyList<string> _machineIdFiles;
    private readonly string _label;
    private string? _value;

    public DeviceId(DataFolder folder, GameIdentity game, IEnumerable<string>? machineIdFiles = null)
    {
        _folder = folder;
        _label = game.Name + "/device-id/v1";
        _machineIdFiles = [.. machineIdFiles ?? ["/etc/machine-id", "/var/lib/dbus/machine-id"]];
    }

    /// <summary>The identifier, or null when there is no machine id and none can be kept.</summary>
    public string? Value => _value ??= Compute();

    private string? Compute()
    {
        var machineId = _machineIdFiles.Select(ReadId).FirstOrDefault(id => id is not null) ?? FallbackId();
        if (machineId is null)
        {
            Log.Warning(nameof(DeviceId), "no machine id and none could be kept; the device has no identifier");
            return null;
        }

        var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(machineId), Encoding.UTF8.GetBytes(_label));
        return Convert.ToHexStringLower(hash);
    }

    private static string? ReadId(string path)
    {
        // The system's file, not ours: one that is not a small readable file is passed over, never moved.
        var bytes = CappedFile.Read(path, out var problem, MaxMachineIdBytes);
        if (problem is not null)
        {
            Log.Warning(nameof(DeviceId), $"{path} {problem}; not used");
        }

        var id = bytes is null ? string.Empty : Encoding.UTF8.GetString(bytes).Trim();
        return id.Length > 0 ? id : null;
    }

    private string? FallbackId()
    {
        if (_folder.ReadText(FallbackFileName)?.Trim() is { Length: > 0 } kept)
        {
            return kept;
        }

        var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return _folder.WriteText(FallbackFileName, made) ? made : null;
    }
}
