using Mahjong.Engine;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>A stored sprite-frame animation: its frames, how long each shows (milliseconds) and whether it loops.</summary>
public class SpriteFrameAnimation
{
    public bool loop;
    public float frameDuration = 15f;
    public Sprite[] frames = [];
}

/// <summary>
/// Shows a <see cref="SpriteFrameAnimation"/> on its sprite renderer from its first frame: each picture for the
/// animation's frame duration, wrapping to the first when it loops, else stopping on the last.
/// </summary>
public class SpriteFrameAnimationPlayer : Component
{
    public SpriteFrameAnimation? animation;
    public SpriteRenderer? spriteRenderer;

    private float _start;
    private int _shown = -1;

    public override void OnFirstFrame()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        _start = Time.GameTime;
        _shown = -1;
        Show();
    }

    public override void OnEveryFrame() => Show();

    /// <summary>The picture the animation is at, counted from the first frame.</summary>
    public int FrameIndex
    {
        get
        {
            if (animation is not { frames.Length: > 0 } a)
            {
                return -1;
            }
            var step = a.frameDuration > 0f ? (int)((Time.GameTime - _start) * 1000f / a.frameDuration) : 0;
            return a.loop ? step % a.frames.Length : Math.Min(step, a.frames.Length - 1);
        }
    }

    private void Show()
    {
        var index = FrameIndex;
        if (index < 0 || index == _shown || spriteRenderer is null)
        {
            return;
        }
        _shown = index;
        spriteRenderer.Sprite = animation!.frames[index];
    }
}
