using KickDuel.Engine.Hosting;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// The device's (identifier, clip) list that every screen's sound manager plays from; synthesized
/// on first use, so a device that never opens a screen (the help text) makes none.
/// </summary>
public static class GameSoundBank
{
    private static readonly DeviceSlot<Sound[]?> s_soundBank = new();
    private static readonly DeviceSlot<bool> s_soundsWanted = new();

    public static Sound[] Sounds
    {
        get
        {
            if (s_soundBank.Value is null)
            {
                s_soundBank.Value = s_soundsWanted.Value ? Make() : [];
            }

            return s_soundBank.Value;
        }
    }

    /// <summary>Whether this device makes sounds at all (tests and simulations do not); the bank is made again on next use.</summary>
    public static void Use(bool sounds)
    {
        s_soundsWanted.Value = sounds;
        s_soundBank.Value = null;
    }

    /// <summary>One entry per sound identifier that the bank has a clip for (clip names are the identifiers' names).</summary>
    private static Sound[] Make()
    {
        var sounds = new List<Sound>();
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var name = type.ToString();
            if (type != SoundType.None && GameSounds.NAMES.Contains(name))
            {
                sounds.Add(new Sound(type, GameSounds.Create(name)));
            }
        }

        return [.. sounds];
    }
}
