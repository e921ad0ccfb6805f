/*
 * Checks where a tile's tint ends up: on the sprite colours with a plain material, or on the
 * materials as well when they can adjust hue and saturation.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Rendering;
using Mahjong.Game.BoardScreen;
using Mahjong.TestSupport;

namespace Mahjong.Game.Tests.Board;

public class TileMaterialTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tints_go_to_sprite_colours_with_plain_materials_and_to_the_materials_with_hue_saturation_ones(bool saturationMaterials)
    {
        using var fixture = BoardFixture.Build(Layouts.Square, level: 6);
        var tile = (TileController2D)fixture.Board.mAllTileControllersArray[0];
        var plain = new Material(Shader.Find(Shader.SpritesDefault), "TilePlain");
        TileController2D.defaultSpriteMaterial = plain;
        TileController2D.defaultStoneSpriteMaterial = plain;
        // The plain case uses a separate copy that bears the default's name, so the tile has to
        // treat it as plain although it is another instance.
        var material = saturationMaterials ? new Material(Shader.Find(Shader.SpritesDefault), "TileHSV") : new Material(plain) { Name = "TilePlain" };
        tile.SetSpriteMaterial(material);
        tile.SetStoneSpriteMaterial(material);
        tile.SetSpriteMaterialSaturation(0.5f);
        var tint = new Color(0.5f, 0.4f, 0.3f, 1f);

        tile.OnColorUpdated(tint);

        var face = tile.faceRenderers[0];
        // With the adjusting material the face's sprite colour stays white and its material
        // carries the tint, while the stone's sprite colour takes the tint in both cases.
        Assert.Equal(saturationMaterials ? Color.White : tint, face.Color);
        Assert.Equal(tint, tile.mSpriteRenderer!.Color);
        if (saturationMaterials)
        {
            Assert.Equal(tint, face.Material.Color);
            Assert.Equal(tint, tile.mSpriteRenderer.Material.Color);
            // A saturation of 0.5 becomes 0.25 for saturation and 0.125 for value.
            Assert.Equal(new Vector4(0f, 0.25f, 0.125f, 0f), face.SharedMaterial!.GetVector(MaterialLook.HsvAdjustProperty));
            Assert.Equal(1f, material.GetFloat("_HSVRangeMax"));
        }
    }
}
