using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>Music on (full volume) or off (silent, without muting effects).</summary>
public sealed class SettingMusicToggle : ToggleButtonBase
{
    public override void OnValueChanged(bool value) => SoundManager.Instance?.SetBgMusicVolume(value ? 1.0f : 0.0f);
}
