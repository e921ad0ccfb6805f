using System.Numerics;

namespace Mahjong.Engine.Rendering;

/// <summary>
/// A material as the display needs it, frozen: shader and material names, the colour adjustment the
/// shader's properties ask for, and copies of the raw properties. Shared by every command drawn with the
/// same material state.
/// </summary>
public sealed class MaterialLook
{
    public const string HsvAdjustProperty = "_HSVAAdjust";
    public const string HslAdjustProperty = "_HSLAAdjust";
    public const string HueProperty = "_ColorHSV_Hue_1";
    public const string SaturationProperty = "_ColorHSV_Saturation_1";
    public const string BrightnessProperty = "_ColorHSV_Brightness_1";

    /// <summary>The two-texture blend: a second picture over the main one, by "_Blend" from 0 (none) to 1 (all).</summary>
    public const string SecondTextureProperty = "_Texture2";
    public const string BlendProperty = "_Blend";

    public static readonly MaterialLook Plain = new();

    private MaterialLook()
    {
    }

    public string ShaderName { get; private init; } = Shader.SpritesDefault;

    public string MaterialName { get; private init; } = "";

    /// <summary>Hue rotation in degrees (0: none).</summary>
    public float HueShift { get; private init; }

    /// <summary>Saturation factor (1: none, 0: grey).</summary>
    public float Saturation { get; private init; } = 1f;

    /// <summary>Brightness factor (1: none, 0: black).</summary>
    public float Brightness { get; private init; } = 1f;

    /// <summary>Added to the tint's alpha (clamped to 0..1 by the builder).</summary>
    public float AlphaOffset { get; private init; }

    public Color MainColor { get; private init; } = Color.White;

    public string? MainTextureId { get; private init; }

    public Vector2 MainTextureOffset { get; private init; }

    public Vector2 MainTextureScale { get; private init; } = Vector2.One;

    /// <summary>The main texture when the material sets one: it stands in for a sprite's own texture.</summary>
    public Texture2D? MainTexture { get; private init; }

    /// <summary>True when the main texture's offset or scale picks a part of it (a sprite-sheet cell).</summary>
    public bool HasCell => MainTextureOffset != Vector2.Zero || MainTextureScale != Vector2.One;

    /// <summary>The picture blended over the main one, drawn at <see cref="Blend"/>; none when the blend is 0.</summary>
    public Texture2D? SecondTexture { get; private init; }

    public Vector2 SecondTextureOffset { get; private init; }

    public Vector2 SecondTextureScale { get; private init; } = Vector2.One;

    /// <summary>How much of <see cref="SecondTexture"/> shows over the main picture, 0 to 1.</summary>
    public float Blend { get; private init; }

    public IReadOnlyDictionary<string, float> Floats { get; private init; } = new Dictionary<string, float>();

    public IReadOnlyDictionary<string, Vector4> Vectors { get; private init; } = new Dictionary<string, Vector4>();

    public IReadOnlyDictionary<string, Color> Colors { get; private init; } = new Dictionary<string, Color>();

    /// <summary>True when drawing with this look changes nothing but the tint.</summary>
    public bool IsNeutral => HueShift == 0f && Saturation == 1f && Brightness == 1f && AlphaOffset == 0f;

    /// <summary>
    /// Reads the two shader families the game uses: an adjustment vector "_HSVAAdjust" or "_HSLAAdjust"
    /// (hue in turns, saturation, value or lightness, alpha as offsets) and the three floats of the
    /// "_ColorHSV_…_1" shader (hue shift in degrees, saturation and brightness factors).
    /// </summary>
    public static MaterialLook From(Material material)
    {
        float hue = 0f, saturation = 1f, brightness = 1f, alpha = 0f;
        if (material.Vectors.TryGetValue(HsvAdjustProperty, out var adjust) || material.Vectors.TryGetValue(HslAdjustProperty, out adjust))
        {
            hue += adjust.X * 360f;
            saturation = Math.Max(0f, 1f + adjust.Y);
            brightness = Math.Max(0f, 1f + adjust.Z);
            alpha = adjust.W;
        }
        if (material.Floats.TryGetValue(HueProperty, out var h))
        {
            hue += h;
        }
        if (material.Floats.TryGetValue(SaturationProperty, out var s))
        {
            saturation *= Math.Max(0f, s);
        }
        if (material.Floats.TryGetValue(BrightnessProperty, out var b))
        {
            brightness *= Math.Max(0f, b);
        }
        var main = material.MainTexture;
        var second = material.GetTexture(SecondTextureProperty);
        var blend = second is null ? 0f : Math.Clamp(material.GetFloat(BlendProperty), 0f, 1f);
        return new MaterialLook
        {
            ShaderName = material.Shader.Name,
            MaterialName = material.Name,
            HueShift = hue,
            Saturation = saturation,
            Brightness = brightness,
            AlphaOffset = alpha,
            MainColor = material.Color,
            MainTextureId = main?.Id,
            MainTextureOffset = material.MainTextureOffset,
            MainTextureScale = material.MainTextureScale,
            MainTexture = main,
            SecondTexture = blend > 0f ? second : null,
            SecondTextureOffset = material.GetTextureOffset(SecondTextureProperty),
            SecondTextureScale = material.GetTextureScale(SecondTextureProperty),
            Blend = blend,
            Floats = new Dictionary<string, float>(material.Floats),
            Vectors = new Dictionary<string, Vector4>(material.Vectors),
            Colors = new Dictionary<string, Color>(material.Colors),
        };
    }
}
