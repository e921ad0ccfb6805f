using System.Runtime.InteropServices;

namespace Mahjong.Engine.Platform;

/// <summary>
/// App and device information of one engine: settings with plain defaults, which the host may change
/// (the device model, for example, decides whether the game treats the device as a TV).
/// </summary>
public sealed class PlatformInfo : IEngineSystem
{
    public static PlatformInfo For(EngineRuntime engine) => EngineSystems.For(engine).Platform;

    internal PlatformInfo()
    {
    }

    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>The app's package identifier, which the host sets.</summary>
    public string AppIdentifier { get; set; } = "";

    /// <summary>The app's name, which the host sets.</summary>
    public string ProductName { get; set; } = "";

    public string DeviceModel { get; set; } = "Headless Device";

    public string OperatingSystem { get; set; } = RuntimeInformation.OSDescription;

    public string ProcessorType { get; set; } = $"{RuntimeInformation.ProcessArchitecture} x {Environment.ProcessorCount}";

    /// <summary>Megabytes of system memory.</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public int MaxTextureSize { get; set; } = 4096;

    /// <summary>The name of the run-time platform the game believes it runs on.</summary>
    public string Platform { get; set; } = "Android";

    /// <summary>The engine's name as the app reports it, which the host sets.</summary>
    public string EngineName { get; set; } = "";

    public string EngineVersion { get; set; } = "1.0";
}
