using System.Globalization;
using Mahjong.Engine;
using Mahjong.Engine.Logging;
using Mahjong.Engine.Rendering;
using Mahjong.Game.Progress;
using Tweens = Mahjong.Engine.Tween;

namespace Mahjong.Game.AudioFx;

/// <summary>
/// Tints the background sprite it sits on by the player's background-saturation setting (0 to 100, neutral
/// 50) through the three hue, saturation and brightness floats of its material; a board start fades the
/// tint in from neutral.
/// </summary>
public class BackgroundPlane : Component
{
    public const float NEUTRAL_SETTING = 50f;
    public const float DEFAULT_HUE = 180f;
    public const float DEFAULT_SATURATION = 1f;
    public const float DEFAULT_BRIGHTNESS = 1f;

    public Material? bgrSaturationMaterial;
    public Material? bgrNonSaturationMaterial;
    public Color averageColor = Color.White;
    public bool isAverageColorRetrieved;
    public float targetHue = 180f;
    public float targetSaturation = 1f;
    public float targetBrightness = 1f;

    /// <summary>The setting the plane was last asked to show: a direct call's value, or the end of the fade in progress.</summary>
    public float targetTweenValue;

    public SpriteRenderer? mySpriteRenderer;
    public bool shared;
    public float tweenTimeInSeconds = 5f;

    public override void OnCreated() => mySpriteRenderer = GetComponent<SpriteRenderer>();

    /// <summary>
    /// The shader's values for a setting: below the middle the picture darkens (to 0.2 at 0), above it the
    /// colours strengthen (twice at 75), and past 87.5 their hues also turn (45 degrees at 100) as the strength falls back.
    /// </summary>
    public static (float Hue, float Saturation, float Brightness) TintOf(float targetValue)
    {
        var f = (targetValue - NEUTRAL_SETTING) / NEUTRAL_SETTING;
        float hue = 0f, saturation = 1f, brightness = 1f;
        if (f > 0f && f <= 0.5f)
        {
            saturation = 1f + (2f * f);
        }
        else if (f > 0.5f)
        {
            saturation = 2f - (2f * (f - 0.5f));
        }
        if (f > 0.75f)
        {
            hue = (f - 0.75f) * 180f;
        }
        if (f < 0f)
        {
            brightness = ((f + 1f) * 0.8f) + 0.2f;
        }
        return (hue, saturation, brightness);
    }

    /// <summary>Puts <paramref name="material"/> on the picture and shows the setting with it, at once or as a fade from neutral.</summary>
    public void SetBgrSpriteMaterial(Material? material, float targetValue, bool shared, bool shouldTween) =>
        Apply(material, targetValue, shared, shouldTween, record: true);

    public void SetToDefaults(Material? material, float targetValue, bool shared)
    {
        SetBgrSpriteMaterial(material, targetValue, shared, false);
        if (mySpriteRenderer is { } renderer)
        {
            WriteTint(renderer.Material, DEFAULT_HUE, DEFAULT_SATURATION, DEFAULT_BRIGHTNESS);
        }
    }

    public void Tween(float initialValue, float targetTweenValue)
    {
        this.targetTweenValue = targetTweenValue;
        Log.Debug("Tween from initialValue=" + Text(initialValue) + " to targetTweenValue=" + Text(targetTweenValue), this);
        Tweens.Value(SceneObject, initialValue, targetTweenValue, tweenTimeInSeconds).SetIgnoreTimeScale().OnUpdate(OnTweenUpdated);
    }

    public void OnTweenUpdated(float value)
    {
        if (LevelManager.DEBUG_MODE)
        {
            Log.Debug("OnTweenUpdated " + Text(value), this);
        }
        Apply(mySpriteRenderer?.SharedMaterial, value, shared, false, record: false);
    }

    public void StopTweening() => Tweens.Cancel(SceneObject);

    public void TweenHue(float targetValue) => TweenProperty(MaterialLook.HueProperty, targetValue);

    public void TweenSaturation(float targetValue) => TweenProperty(MaterialLook.SaturationProperty, targetValue);

    public void TweenBrightness(float targetValue) => TweenProperty(MaterialLook.BrightnessProperty, targetValue);

    public void OnHueUpdated(float value) => WriteProperty(MaterialLook.HueProperty, value);

    public void OnSaturationUpdated(float value) => WriteProperty(MaterialLook.SaturationProperty, value);

    public void OnBrightnessUpdated(float value) => WriteProperty(MaterialLook.BrightnessProperty, value);

    /// <summary>The first pixel of the picture's texture as 0..255 channel values, alpha 1; black for none.</summary>
    public Color AverageColorFromTexture()
    {
        var id = mySpriteRenderer?.Sprite?.TextureId;
        var texture = id is null || Engine is not { } engine ? null : ResourceRegistry.For(engine).GetTexture(id);
        if (texture is null || texture.Width <= 0 || texture.Height <= 0)
        {
            return new Color(0f, 0f, 0f, 1f);
        }
        var pixels = texture.Pixels;
        return pixels.Length < 3 ? new Color(0f, 0f, 0f, 1f) : new Color(pixels[0], pixels[1], pixels[2], 1f);
    }

    private void Apply(Material? material, float targetValue, bool shared, bool shouldTween, bool record)
    {
        this.shared = shared;
        if (mySpriteRenderer is not { } renderer)
        {
            Log.Warning("BackgroundPlane " + Name + " does not have a spriteRenderer", this);
            return;
        }
        if (record)
        {
            targetTweenValue = targetValue;
        }
        // A fade's steps hand back the renderer's own copy: assigning it again would drop the copy and make a new one.
        if (!ReferenceEquals(renderer.SharedMaterial, material))
        {
            renderer.SharedMaterial = material;
        }
        var plainName = bgrNonSaturationMaterial?.Name;
        if (!shared || material is null || (!string.IsNullOrEmpty(plainName) && material.Name.Contains(plainName, StringComparison.Ordinal)))
        {
            return;
        }
        var (hue, saturation, brightness) = TintOf(targetValue);
        if (LevelManager.DEBUG_MODE)
        {
            var f = (targetValue - NEUTRAL_SETTING) / NEUTRAL_SETTING;
            Log.Debug("SetBgrSpriteMaterial targetValue=" + Text(targetValue) + " targetValueAdjusted=" + Text(f) + " floatValueTemp=" + Text(f)
                + " floatValue=" + Text(f) + " shouldTween=" + shouldTween, this);
            Log.Debug("floatValue=" + Text(f) + " hue=" + Text(hue) + " sat=" + Text(saturation) + " brightness=" + Text(brightness), this);
        }
        if (shouldTween)
        {
            SetToDefaults(material, targetValue, true);
            Tween(NEUTRAL_SETTING, targetValue);
            return;
        }
        WriteTint(renderer.Material, hue, saturation, brightness);
    }

    private static void WriteTint(Material material, float hue, float saturation, float brightness)
    {
        material.SetFloat(MaterialLook.HueProperty, hue);
        material.SetFloat(MaterialLook.SaturationProperty, saturation);
        material.SetFloat(MaterialLook.BrightnessProperty, brightness);
    }

    private void TweenProperty(string property, float targetValue)
    {
        if (mySpriteRenderer is not { } renderer)
        {
            return;
        }
        Tweens.Value(SceneObject, renderer.Material.GetFloat(property), targetValue, tweenTimeInSeconds).OnUpdate(v => WriteProperty(property, v));
    }

    private void WriteProperty(string property, float value) => mySpriteRenderer?.Material.SetFloat(property, value);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
