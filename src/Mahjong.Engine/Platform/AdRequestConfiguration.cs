namespace Mahjong.Engine.Platform;

/// <summary>Settings that apply to every request: the test devices.</summary>
public sealed class AdRequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
