using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Engine.Timing;

namespace Mahjong.Game.AudioFx.Effects;

/// <summary>
/// Cross-fades its renderer's own material to another texture: the new one is blended over the main one
/// ("_Texture2" by "_Blend") and then becomes the main texture. A new cross-fade during one keeps the blend reached.
/// </summary>
public class CrossFade : Component
{
    public Texture2D? newTexture;
    public Vector2 newOffset;
    public Vector2 newTiling;
    public float BlendSpeed = 3f;
    public bool trigger;
    public float fader;

    public void CrossFadeTo(Texture2D? curTexture, Vector2 offset, Vector2 tiling)
    {
        newTexture = curTexture;
        newOffset = offset;
        newTiling = tiling;
        if (OwnMaterial() is { } material)
        {
            material.SetTexture(MaterialLook.SecondTextureProperty, curTexture);
            material.SetTextureOffset(MaterialLook.SecondTextureProperty, offset);
            material.SetTextureScale(MaterialLook.SecondTextureProperty, tiling);
        }
        trigger = true;
    }

    public override void OnEveryFrame()
    {
        if (!trigger)
        {
            return;
        }
        var material = OwnMaterial();
        fader += Time.DeltaTime * BlendSpeed;
        material?.SetFloat(MaterialLook.BlendProperty, fader);
        if (fader < 1f)
        {
            return;
        }
        trigger = false;
        fader = 0f;
        if (material is not null)
        {
            material.MainTexture = newTexture;
            material.MainTextureOffset = newOffset;
            material.MainTextureScale = newTiling;
            material.SetFloat(MaterialLook.BlendProperty, 0f);
        }
    }

    private Material? OwnMaterial() => GetComponent<Renderer>()?.Material;
}
