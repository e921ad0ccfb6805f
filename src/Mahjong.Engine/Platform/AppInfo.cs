/*
 * Forwards each property to the PlatformInfo of whichever engine is current at the moment of the
 * read. Nothing is cached here, so the same property can answer differently once another engine
 * becomes current, and reading it needs a current engine.
 */
namespace Mahjong.Engine.Platform;

/// <summary>The current engine's app and device information.</summary>
public static class AppInfo
{
    private static PlatformInfo Info => PlatformInfo.For(EngineRuntime.Current);

    public static string Version => Info.AppVersion;

    public static string Identifier => Info.AppIdentifier;

    public static string ProductName => Info.ProductName;

    public static string DeviceModel => Info.DeviceModel;

    public static string OperatingSystem => Info.OperatingSystem;

    public static string ProcessorType => Info.ProcessorType;

    public static int SystemMemorySize => Info.SystemMemorySize;

    public static int MaxTextureSize => Info.MaxTextureSize;

    public static string Platform => Info.Platform;

    public static string EngineName => Info.EngineName;

    public static string EngineVersion => Info.EngineVersion;
}
