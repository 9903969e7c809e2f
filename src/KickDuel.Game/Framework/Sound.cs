using KickDuel.Engine.Audio;

namespace KickDuel.Game.Framework;

/// <summary>One entry of the sound list: an identifier and its clip.</summary>
public sealed record Sound(SoundType type, AudioClip? clip);
