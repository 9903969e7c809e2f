namespace KickDuel.Game.Framework.Multiplayer;

/// <summary>
/// Marks a method that remote calls may reach by its name. Only marked methods are reachable: a call
/// never runs an arbitrary method found by name. Parameters: bool, int, float, string or Vector3,
/// optionally followed by a <see cref="CallInfo"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;
