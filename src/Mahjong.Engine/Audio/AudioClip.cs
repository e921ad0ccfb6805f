namespace Mahjong.Engine;

/// <summary>
/// A sound: a name and a length in seconds, with either its samples (generated sounds, tests) or the id of
/// a resource the display plays.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds, string? resourceId = null, int channels = 1, int frequency = 44100)
    {
        Name = name ?? "";
        Length = Math.Max(0f, float.IsFinite(lengthSeconds) ? lengthSeconds : 0f);
        ResourceId = resourceId ?? name ?? "";
        Channels = Math.Max(1, channels);
        Frequency = Math.Max(1, frequency);
        Samples = [];
    }

    /// <summary>A clip from interleaved samples (-1 to 1); its length follows from the sample count.</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency, string? resourceId = null)
    {
        ArgumentNullException.ThrowIfNull(samples);
        channels = Math.Max(1, channels);
        frequency = Math.Max(1, frequency);
        var frames = samples.Length / channels;
        return new AudioClip(name, frames / (float)frequency, resourceId, channels, frequency) { Samples = samples };
    }

    public string Name { get; set; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>What the display plays: an audio file id of the content, or the clip's name.</summary>
    public string ResourceId { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Interleaved samples; empty for a clip that lives in a resource.</summary>
    public float[] Samples { get; private init; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int SampleFrames => Samples.Length > 0 ? Samples.Length / Channels : (int)MathF.Round(Length * Frequency);

    public override string ToString() => Name;
}
