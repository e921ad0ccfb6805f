namespace Mahjong.Engine;

/// <summary>
/// A call of the operation <see cref="FunctionName"/> on the components of the animated object when the
/// clip's playback passes <see cref="Time"/> (seconds), with <see cref="Parameter"/> when it takes one.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, object? Parameter = null);
