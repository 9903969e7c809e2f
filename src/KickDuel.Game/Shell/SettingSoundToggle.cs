using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>Sound effects on (full volume) or off (muted).</summary>
public sealed class SettingSoundToggle : ToggleButtonBase
{
    public const string KEY_SOUND = "SoundVolume";

    public override void OnValueChanged(bool value) => SoundManager.Instance?.SetSFXSoundVolume(value ? 1.0f : 0.0f);
}
