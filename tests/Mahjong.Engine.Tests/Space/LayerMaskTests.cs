/*
 * Checks the lookup between layer numbers and names, and the bit masks built from names. The names
 * are static state, so Dispose resets them after each test and a defined layer can't leak into the
 * next one.
 */
namespace Mahjong.Engine.Tests.Space;

[Collection(EngineSettingsCollection.Name)]
public sealed class LayerMaskTests : IDisposable
{
    public void Dispose() => LayerMask.Reset();

    [Fact]
    public void Built_in_layers_include_thumb_and_masks_are_built_from_names()
    {
        Assert.Equal(8, LayerMask.NameToLayer("Thumb"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // Thumb sets bit 8 and Default bit 0, giving 256 + 1 = 257; the unknown name adds no bit.
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Thumb", "Default", "Nope"));
        Assert.False(LayerMask.Contains(LayerMask.DefaultRaycastLayers, LayerMask.IgnoreRaycast));
        Assert.False(LayerMask.Contains(LayerMask.Everything, 32));
    }

    [Fact]
    public void Content_can_name_more_layers()
    {
        LayerMask.Define(9, "Board");
        Assert.Equal(9, LayerMask.NameToLayer("Board"));
        // Number 40 lies outside a 32-bit mask, so the definition is dropped without an exception.
        LayerMask.Define(40, "Bad");
        Assert.Equal(-1, LayerMask.NameToLayer("Bad"));
    }
}
