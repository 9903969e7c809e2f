/*
 * One point of a track's curve: the value at a time.
 */
namespace KickDuel.Engine.Ui;

public readonly record struct ClipKey(float Time, float Value);
