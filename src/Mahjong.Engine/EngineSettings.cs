namespace Mahjong.Engine;

/// <summary>What a host decides for its engine: folders, seed, clocks and frame timing.</summary>
public sealed class EngineSettings
{
    /// <summary>The app's persistent data folder; the user's data folder by default.</summary>
    public string PersistentDataPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), "Mahjong");

    /// <summary>Read-only assets shipped beside the program.</summary>
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Seed of the shared random source; none for a seed from the clock.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>The wall clock: the machine's by default, a fake one in tests that read dates.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public int TargetFrameRate { get; set; } = 30;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Fixed steps run at most this often in one frame, so a long frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
}
