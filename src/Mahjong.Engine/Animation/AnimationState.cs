namespace Mahjong.Engine;

/// <summary>The playback of one clip of a legacy <see cref="Animation"/>: time, speed, weight and whether it plays.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback time in seconds.</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length <= 0f ? 0f : Time / Length;
        set => Time = value * Length;
    }

    public float Speed { get; set; } = 1f;

    public float Weight { get; set; } = 1f;

    /// <summary>An enabled state advances every frame and poses the object.</summary>
    public bool Enabled { get; set; }

    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;
}
