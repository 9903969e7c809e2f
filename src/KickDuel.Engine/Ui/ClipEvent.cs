namespace KickDuel.Engine.Ui;

/// <summary>At <see cref="Time"/> the player asks the receivers on its object to run the operation named <see cref="Name"/>.</summary>
public readonly record struct ClipEvent(float Time, string Name);
