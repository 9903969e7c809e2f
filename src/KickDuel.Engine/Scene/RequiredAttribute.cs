namespace KickDuel.Engine.Scene;

/// <summary>
/// Marks a field of a behaviour that whoever builds it (a screen's layout) must wire. Checked once, right
/// after a screen is built and before a behaviour's first run: a field that is none or holds a destroyed
/// object or behaviour is logged as an error naming the object and the field (<see cref="RequiredParts"/>).
/// A missing part is a bug in the layout, so the code reads such a field without a null check.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class RequiredAttribute : Attribute;
