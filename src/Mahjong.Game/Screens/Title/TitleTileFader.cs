using Mahjong.Engine;
using Mahjong.Engine.Timing;
using Mahjong.Engine.UI;

namespace Mahjong.Game.Screens.Title;

/// <summary>
/// Tile pictures that cross-fade at random intervals: two images in one place take turns, the one coming in
/// drawn over the other and faded up over a second, never the picture just shown. With fewer than two pictures
/// it can show, it stays on the first; a picture of no width is never picked.
/// </summary>
public class TitleTileFader : Component
{
    /// <summary>The two images the fader alternates between, in one place.</summary>
    public Image[] renderers = [];

    public Sprite?[] sprites = [];
    public int activeSpriteRendererIndex;
    public int currentSpriteIndex;
    public float minWaitTimeSeconds = 8f;
    public float maxWaitTimeSeconds = 15f;
    public float spriteWidth;
    public float spriteHeight;
    public int originalSortingOrder;

    /// <summary>When the running fade started, in game time; none while no fade runs.</summary>
    private float? _fadeStart;
    private float _fadeTime = 1f;
    private float _fadeValue = 1f;

    public override void OnActivated() => StartTimer();

    public override void OnFirstFrame()
    {
        if (renderers.Length > 0 && renderers[0].Sprite is { } first)
        {
            spriteWidth = first.Size.X;
            spriteHeight = first.Size.Y;
            originalSortingOrder = renderers[0].Transform.GetSiblingIndex();
        }
        StartTimer();
    }

    public override void OnDeactivated()
    {
        CancelInvoke(nameof(TriggerTransition));
        _fadeStart = null;
    }

    /// <summary>Shows the active picture whole and schedules the next transition, when there is another picture to show.</summary>
    public void StartTimer()
    {
        if (renderers.Length < 2)
        {
            return;
        }
        renderers[activeSpriteRendererIndex].Color = Color.White;
        CancelInvoke(nameof(TriggerTransition));
        if (ShowablePictures() >= 2)
        {
            Invoke(nameof(TriggerTransition), SharedRandom.Range(minWaitTimeSeconds, maxWaitTimeSeconds));
        }
    }

    public void TriggerTransition()
    {
        var choices = new List<int>();
        for (var i = 0; i < sprites.Length; i++)
        {
            if (i != currentSpriteIndex && IsShowable(sprites[i]))
            {
                choices.Add(i);
            }
        }
        if (choices.Count == 0 || renderers.Length < 2)
        {
            return;
        }
        currentSpriteIndex = choices[SharedRandom.Range(0, choices.Count)];
        var leaving = renderers[activeSpriteRendererIndex];
        activeSpriteRendererIndex = 1 - activeSpriteRendererIndex;
        var coming = renderers[activeSpriteRendererIndex];
        // The picture coming in is drawn over the one going.
        leaving.Transform.SetSiblingIndex(originalSortingOrder);
        coming.Transform.SetSiblingIndex(originalSortingOrder + 1);
        coming.Sprite = sprites[currentSpriteIndex];
        coming.Color = new Color(1f, 1f, 1f, 0f);
        Fade(1f, 1f);
    }

    public void Fade(float aValue, float aTime)
    {
        _fadeStart = Time.GameTime;
        _fadeValue = aValue;
        _fadeTime = aTime <= 0f ? 1f : aTime;
    }

    public override void OnEveryFrame()
    {
        if (_fadeStart is not { } start)
        {
            return;
        }
        var t = (Time.GameTime - start) / _fadeTime;
        if (t >= 1f && renderers[activeSpriteRendererIndex].Color.A >= _fadeValue)
        {
            _fadeStart = null;
            StartTimer();
            return;
        }
        renderers[activeSpriteRendererIndex].Color = new Color(1f, 1f, 1f, SmoothStep(0f, _fadeValue, Math.Clamp(t, 0f, 1f)));
    }

    private int ShowablePictures() => sprites.Count(IsShowable);

    private static bool IsShowable(Sprite? sprite) => sprite is { Rect.Width: > 0f, Rect.Height: > 0f };

    private static float SmoothStep(float from, float to, float t)
    {
        t = t * t * (3f - 2f * t);
        return from + (to - from) * t;
    }
}
