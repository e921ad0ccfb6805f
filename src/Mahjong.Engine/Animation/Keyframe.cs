namespace Mahjong.Engine;

/// <summary>A value at a time (seconds) of an animation curve.</summary>
public readonly record struct Keyframe(float Time, float Value);
