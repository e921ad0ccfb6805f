/*
 * Pins the shape of the easing curves and the ways to look them up by name or index. One table
 * holds the expected value of each curve at half progress; it feeds the curve test and is also
 * counted against the engine's own list, so a new curve needs a new row here. The remaining tests
 * cover name parsing, the fallback curve and index wrapping.
 */
namespace Mahjong.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// In and Out curves mirror each other, so their halves add up to 1: EaseInQuad gives 0.5 * 0.5
    /// = 0.25 and EaseOutQuad 1 - 0.25 = 0.75. Back and Elastic leave the 0..1 range on purpose.
    /// </summary>
    public static TheoryData<Ease, float> Halfway => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.EaseInSine, 0.29289f },
        { Ease.EaseOutSine, 0.70711f },
        { Ease.EaseInOutSine, 0.5f },
        { Ease.EaseInQuad, 0.25f },
        { Ease.EaseOutQuad, 0.75f },
        { Ease.EaseInOutQuad, 0.5f },
        { Ease.EaseInCubic, 0.125f },
        { Ease.EaseOutCubic, 0.875f },
        { Ease.EaseInOutCubic, 0.5f },
        { Ease.EaseInQuart, 0.0625f },
        { Ease.EaseOutQuart, 0.9375f },
        { Ease.EaseInOutQuart, 0.5f },
        { Ease.EaseInQuint, 0.03125f },
        { Ease.EaseOutQuint, 0.96875f },
        { Ease.EaseInOutQuint, 0.5f },
        { Ease.EaseInExpo, 0.03125f },
        { Ease.EaseOutExpo, 0.96875f },
        { Ease.EaseInOutExpo, 0.5f },
        { Ease.EaseInCirc, 0.13397f },
        { Ease.EaseOutCirc, 0.86603f },
        { Ease.EaseInOutCirc, 0.5f },
        { Ease.EaseInBack, -0.08770f },
        { Ease.EaseOutBack, 1.08770f },
        { Ease.EaseInOutBack, 0.5f },
        { Ease.EaseInElastic, -0.01563f },
        { Ease.EaseOutElastic, 1.01563f },
        { Ease.EaseInOutElastic, 0.5f },
        { Ease.EaseInBounce, 0.23438f },
        { Ease.EaseOutBounce, 0.76563f },
        { Ease.EaseInOutBounce, 0.5f },
        { Ease.Spring, 1.17678f },
        { Ease.Punch, -0.5f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void Every_curve_starts_at_0_passes_its_midpoint_and_ends_at_1(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        // Four decimals here, because the table's values are rounded to five.
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);
        // Punch swings out and returns, so it ends at 0 where the other curves end at 1.
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f), 5);
        // Progress outside 0..1 is clamped.
        Assert.Equal(Easing.Evaluate(ease, 1f), Easing.Evaluate(ease, 7f));
    }

    [Fact]
    public void The_table_covers_every_curve()
    {
        Assert.Equal(Easing.Count, Halfway.Count());
        // Enum.GetValues sorts by value, so the engine's list must keep that order too.
        Assert.Equal(Enum.GetValues<Ease>(), Easing.Curves);
    }

    /// <summary>
    /// Letter case, hyphens and underscores don't matter to the parser.
    /// </summary>
    [Theory]
    [InlineData("easeOutExpo", Ease.EaseOutExpo)]
    [InlineData("spring", Ease.Spring)]
    [InlineData("Linear", Ease.Linear)]
    [InlineData("ease-in-out-back", Ease.EaseInOutBack)]
    [InlineData("EASE_IN_SINE", Ease.EaseInSine)]
    public void Curves_are_found_by_name(string name, Ease expected)
    {
        Assert.True(Easing.TryParse(name, out var ease));
        Assert.Equal(expected, ease);
        Assert.Equal(expected, Easing.Parse(Easing.NameOf(expected)));
    }

    [Fact]
    public void Unknown_names_fall_back_to_ease_out_expo_and_the_list_wraps_by_index()
    {
        Assert.False(Easing.TryParse("wobble", out _));
        Assert.Equal(Ease.EaseOutExpo, Easing.Parse("wobble"));
        Assert.Equal("easeOutExpo", Easing.NameOf(Easing.Default));
        // Index Count wraps round to the first curve and -1 to the last, which ties this test to
        // Linear being first and Punch last.
        Assert.Equal(Ease.Linear, Easing.At(Easing.Count));
        Assert.Equal(Ease.Punch, Easing.At(-1));
    }
}
