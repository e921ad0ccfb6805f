namespace Mahjong.Engine;

/// <summary>What a host decides for its engine: folders, seed, clocks and frame timing.</summary>
public sealed class EngineSettings
{
    /// <summary>The app's persistent data folder, which the host chooses (a headless host makes a temporary one when none is given).</summary>
    public string PersistentDataPath { get; set; } = "";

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
