using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;

namespace Mahjong.Game.BoardScreen;

// Face and body materials: a plain material is tinted through sprite colours, a hue/saturation material
// through its adjustment vector (hue, saturation, value or lightness, alpha).
public partial class TileController2D
{
    public static ref Material? defaultSpriteMaterial => ref S.defaultSpriteMaterial;
    public static ref Material? defaultStoneSpriteMaterial => ref S.defaultStoneSpriteMaterial;

    public void SetSpriteMaterial(Material? material)
    {
        if (faceRenderers.Count == 0 || material is null)
        {
            return;
        }
        faceRenderers[0].SharedMaterial = material;
        SetFullRange(material);
    }

    public void SetSpriteMaterialSaturation(float value)
    {
        saturation = value;
        ApplySaturation(true);
    }

    public void ApplySaturation(bool shared)
    {
        if (faceRenderers.Count == 0)
        {
            return;
        }
        var face = faceRenderers[0];
        if (IsPlain(face.SharedMaterial, defaultSpriteMaterial))
        {
            if (!mIsMatched)
            {
                face.Color = initialNormalColor;
            }
            return;
        }
        var material = shared ? face.SharedMaterial! : face.Material;
        material.SetVector(AdjustProperty(material), SaturationAdjustment(saturation));
    }

    public void SetStoneSpriteMaterial(Material? material)
    {
        if (material is null)
        {
            return;
        }
        foreach (var body in BodyRenderers())
        {
            body.SharedMaterial = material;
        }
        SetFullRange(material);
    }

    public void SetStoneSpriteMaterialSaturation(float value)
    {
        stoneSaturation = 0.25f * value;
        ApplyStoneSaturation(true);
    }

    public void ApplyStoneSaturation(bool shared)
    {
        if (IsPlainBody())
        {
            SetBodyColor(mIsMatched ? new Color(0f, 0f, 0f, 0f) : initialNormalColor);
            return;
        }
        foreach (var body in BodyRenderers())
        {
            var material = shared && !mIsMatched ? body.SharedMaterial! : body.Material;
            material.SetVector(AdjustProperty(material), mIsMatched ? new Vector4(0f, 0f, 0f, -1f) : new Vector4(0f, 0f, stoneSaturation, 0f));
        }
    }

    private bool IsPlainBody() => IsPlain(mSpriteRenderer?.SharedMaterial, defaultStoneSpriteMaterial);

    // With no plain material named by the board, only a renderer without a material counts as plain.
    private static bool IsPlain(Material? material, Material? plain) =>
        material is null || (plain is not null && material.Name.Contains(plain.Name, StringComparison.Ordinal));

    private static string AdjustProperty(Material material) =>
        material.Name.Contains("HSV", StringComparison.Ordinal) ? MaterialLook.HsvAdjustProperty : MaterialLook.HslAdjustProperty;

    private static void SetFullRange(Material material)
    {
        if (material.Name.Contains("HSV", StringComparison.Ordinal))
        {
            material.SetFloat("_HSVRangeMin", 0f);
            material.SetFloat("_HSVRangeMax", 1f);
        }
        else if (material.Name.Contains("HSL", StringComparison.Ordinal))
        {
            material.SetFloat("_HSLRangeMin", 0f);
            material.SetFloat("_HSLRangeMax", 1f);
        }
    }

    private IEnumerable<SpriteRenderer> BodyRenderers()
    {
        if (mSpriteRenderer is not null)
        {
            yield return mSpriteRenderer;
        }
        if (mFrameOverlaySpriteRenderer is not null)
        {
            yield return mFrameOverlaySpriteRenderer;
        }
    }

    /// <summary>A tint step on the body: its sprite colour when plain, else its materials' main colour.</summary>
    private void TintBody(Color c)
    {
        if (IsPlainBody())
        {
            SetBodyColor(c);
            return;
        }
        foreach (var body in BodyRenderers())
        {
            body.Material.Color = Shaded(c);
        }
    }

    /// <summary>A tint step on the face: sprite colours with the plain face material, else the materials' main colour.</summary>
    private void TintFace(Color c)
    {
        var plain = faceRenderers.Count == 0 || IsPlain(faceRenderers[0].SharedMaterial, defaultSpriteMaterial);
        foreach (var face in faceRenderers)
        {
            if (plain)
            {
                face.Color = c;
            }
            else
            {
                face.Material.Color = c;
            }
        }
    }

    private void ClearBodyAdjustment()
    {
        foreach (var body in BodyRenderers())
        {
            body.Material.SetVector(AdjustProperty(body.Material), Vector4.Zero);
        }
    }

    /// <summary>One step of the match fade on the body: its colour when plain, else its adjustment's alpha.</summary>
    private void FadeBody(Color c)
    {
        if (IsPlainBody())
        {
            SetBodyColor(c);
            return;
        }
        var property = AdjustProperty(mSpriteRenderer!.SharedMaterial!);
        foreach (var body in BodyRenderers())
        {
            body.Material.SetVector(property, new Vector4(0f, 0f, 0f, c.A - 1f));
        }
    }

    /// <summary>An undone tile's body: opaque again, with its saturation adjustment when its material has one.</summary>
    private void RestoreBodyAdjustment()
    {
        if (IsPlainBody())
        {
            SetBodyColor(currentColor.WithAlpha(1f));
            return;
        }
        foreach (var body in BodyRenderers())
        {
            body.Material.SetVector(AdjustProperty(body.Material), new Vector4(0f, 0f, stoneSaturation, 0f));
        }
    }
}
