/*
 * Checks when a renderer shares a material and when it gets a copy of its own, what unset material
 * properties return, and how renderer bounds are worked out. The rule behind the first two tests
 * is that reading Material makes a private copy, while SharedMaterial returns whatever is in use
 * without copying. A headless host lives as long as the test, since the scene objects are created
 * within it.
 */
using System.Numerics;
using Mahjong.Engine.Hosting;

namespace Mahjong.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reading_the_own_material_copies_the_shared_one_once()
    {
        var shared = new Material("Custom/SpriteHSV", "FaceHSV");
        shared.SetFloat("_HSVRangeMax", 1f);
        var a = new SceneObject("a").AddComponent(new SpriteRenderer { SharedMaterial = shared });
        var b = new SceneObject("b").AddComponent(new SpriteRenderer { SharedMaterial = shared });

        // The first read makes the copy and puts it in the renderer's place for the material, so
        // later reads of either property return the same object.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("FaceHSV (Instance)", own.Name);
        Assert.Contains(shared.Name, own.Name);
        Assert.Equal(1f, own.GetFloat("_HSVRangeMax"));

        // Writing to the copy must reach neither the shared material nor the other renderer that
        // uses it. A vector that was never set reads as zero.
        own.SetVector("_HSVAAdjust", new Vector4(0f, 0.5f, 0f, 0f));
        Assert.Equal(Vector4.Zero, shared.GetVector("_HSVAAdjust"));
        Assert.Same(shared, b.SharedMaterial);

        // Assigning a material drops the private copy. HasOwnMaterial is checked first, because
        // the next read of Material makes a new one.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(own, a.Material);
    }

    [Fact]
    public void A_copy_made_by_instantiate_gets_an_own_material_of_its_own()
    {
        var original = new SceneObject("tile").AddComponent(new SpriteRenderer { SharedMaterial = new Material(Shader.SpritesDefault, "Body") });
        original.Material.Color = Color.Red;
        var copy = SceneObject.Instantiate(original);

        // The new renderer starts out sharing the original's private material and gets its own at
        // the first read. The name still ends in a single (Instance), although the source was
        // itself a copy.
        Assert.Same(original.Material, copy.SharedMaterial);
        var copyOwn = copy.Material;
        Assert.NotSame(original.Material, copyOwn);
        copyOwn.Color = Color.Blue;
        Assert.Equal(Color.Red, original.Material.Color);
        Assert.Equal("Body (Instance)", copyOwn.Name);
    }

    [Fact]
    public void Properties_have_sensible_defaults_and_textures_carry_offset_and_scale()
    {
        // Properties never set still give usable values: white, 0 and a scale of one. HasProperty
        // tells an unset texture from a set one.
        var m = new Material(Shader.Find("Custom/CrossFade"));
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0f, m.GetFloat("_Blend"));
        Assert.Equal(Vector2.One, m.MainTextureScale);
        Assert.False(m.HasProperty("_Texture2"));

        var texture = Texture2D.FromSprite(Sprite.WholeTexture("bgr", "tex/bgr", 64, 32));
        m.SetTexture("_Texture2", texture);
        // Setting offset and scale under "_MainTex" is the same as using the MainTexture
        // properties, which read the values back below.
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0f));
        m.SetTextureScale("_MainTex", new Vector2(0.5f, 0.5f));
        Assert.Same(texture, m.GetTexture("_Texture2"));
        Assert.Equal((64, 32), (texture.Width, texture.Height));
        Assert.Equal(new Vector2(0.5f, 0f), m.MainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 0.5f), m.MainTextureScale);
        Assert.True(m.HasProperty("_Texture2"));
    }

    [Fact]
    public void Renderer_bounds_follow_the_sprite_and_the_transform()
    {
        // At 100 pixels a unit and half scale, the size is 128 / 100 * 0.5 = 0.64 by 160 / 100 *
        // 0.5 = 0.8. The pivot in the middle makes the centre equal the position.
        var sprite = new Sprite("tile", "tex/tile", new Rect(0f, 0f, 128f, 160f), new Vector2(0.5f, 0.5f), 100f);
        var obj = new SceneObject("Tile");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var r = obj.AddComponent(new SpriteRenderer { Sprite = sprite });
        Assert.Equal(new Vector3(1f, 2f, 3f), r.Bounds.Center);
        Assert.Equal(0.64f, r.Bounds.Size.X, 4);
        Assert.Equal(0.8f, r.Bounds.Size.Y, 4);
    }
}
