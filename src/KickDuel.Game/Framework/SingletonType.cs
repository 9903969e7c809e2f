namespace KickDuel.Game.Framework;

/// <summary>Whether a <see cref="TSingleton{T}"/> keeps its object across screen changes.</summary>
public enum SingletonType
{
    None = 0,
    Single = 1,
}
