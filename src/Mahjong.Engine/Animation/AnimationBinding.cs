namespace Mahjong.Engine;

/// <summary>
/// One curve of a clip: the property it drives on the object at <see cref="Path"/> below the animated
/// object ("" for the object itself, "Panel/Star" for a descendant).
/// </summary>
public sealed record AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
