namespace Mahjong.Engine.Platform;

/// <summary>Test settings of a consent update: a forced geography and the hashed ids of test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }

    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = [];
}
