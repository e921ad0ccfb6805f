/*
 * Lets the title tile's picture fader run for minutes of host time and watches which picture index
 * it holds. The fader works with two images lying over each other, one opaque and one transparent,
 * which swap roles at each change; activeSpriteRendererIndex, 0 or 1, says which one is current.
 * The Fader helper builds that pair under a tile and starts the component, and the tests then only
 * run time and read its fields.
 */
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens.Title;

namespace Mahjong.Game.Tests.Screens;

public sealed class TitleTileFaderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // pictures the fader holds (0 wide is a picture of no width), the pictures it may show in turn
    [InlineData(new[] { 0 }, new int[0])]
    [InlineData(new[] { 1 }, new int[0])]
    [InlineData(new[] { 1, 0 }, new int[0])]
    [InlineData(new[] { 1, 1, 1 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 1, 0, 1, 1 }, new[] { 0, 2, 3 })]
    public void The_fader_cross_fades_to_another_picture_it_can_show_and_stays_when_it_has_no_other(int[] widths, int[] shown)
    {
        // The entry times 100 is the picture's width, so 0 gives a sprite that exists but has
        // nothing to show.
        var pictures = widths.Select((w, i) => new Sprite("p" + i, "t" + i, new Rect(0f, 0f, w * 100f, 120f), new(0.5f, 0.5f))).ToArray<Sprite?>();
        var fader = Fader(pictures.Length == 0 ? [] : pictures);
        var seen = new List<int> { fader.currentSpriteIndex };

        for (var i = 0; i < 12; i++)
        {
            // Twelve samples of 16 s make 192 s. An index is noted only when it differs from the
            // last one noted.
            _host.RunFor(16f);
            if (fader.currentSpriteIndex != seen[^1])
            {
                seen.Add(fader.currentSpriteIndex);
            }
        }

        // With no second picture to show, the index must stay at 0 and the image fully opaque: a
        // fade to nothing would leave the tile blank.
        if (shown.Length == 0)
        {
            Assert.Equal([0], seen);
            Assert.Equal(1f, fader.renderers[fader.activeSpriteRendererIndex].Color.A);
            return;
        }
        // The list begins with the starting picture, so more than 4 entries means at least four
        // changes.
        Assert.True(seen.Count > 4, "the fader moved on " + (seen.Count - 1) + " times in three minutes");
        Assert.All(seen, index => Assert.Contains(index, shown));
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        var active = fader.renderers[fader.activeSpriteRendererIndex];
        Assert.Same(pictures[fader.currentSpriteIndex], active.Sprite);
        // A later sibling is drawn on top. With two renderers, 1 minus the active index is the
        // other one.
        Assert.True(active.Transform.GetSiblingIndex() > fader.renderers[1 - fader.activeSpriteRendererIndex].Transform.GetSiblingIndex(), "the picture coming in is drawn over the other");
    }

    [Fact]
    public void A_fader_with_no_pictures_at_all_stays_quiet()
    {
        var fader = Fader([]);
        _host.RunFor(40f);
        // Index 0 points at no picture here, so the fader must not look it up during those 40 s.
        Assert.Equal(0, fader.currentSpriteIndex);
    }

    /// <summary>
    /// Both images start with the first picture, or none, the second one transparent. Sprites and
    /// renderers are filled in before the component is added, so that they are in place when the
    /// step starts it.
    /// </summary>
    private TitleTileFader Fader(Sprite?[] pictures)
    {
        var tile = new SceneObject("Tile");
        tile.AddComponent<RectTransform>();
        var a = new SceneObject("A");
        a.SetParent(tile, false);
        var b = new SceneObject("B");
        b.SetParent(tile, false);
        var first = pictures.Length > 0 ? pictures[0] : null;
        var fader = new TitleTileFader
        {
            sprites = pictures,
            renderers = [a.AddComponent(new Image { Sprite = first }), b.AddComponent(new Image { Sprite = first, Color = new Color(1f, 1f, 1f, 0f) })],
        };
        tile.AddComponent(fader);
        _host.Step();
        return fader;
    }
}
