namespace Mahjong.Engine.Platform;

/// <summary>A geography forced for testing; <see cref="Disabled"/> uses the device's own.</summary>
public enum DebugGeography
{
    Disabled,
    Eea,
    NotEea,
}
