namespace Mahjong.Engine;

/// <summary>A named state of an animator controller: a clip played at a speed (no clip: a state that holds the pose).</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; }

    public float Length => Clip?.Length ?? 0f;
}
