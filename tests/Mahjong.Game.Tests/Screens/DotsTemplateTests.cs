/*
 * Checks the dot-drawing template: how dots read their places from object names, how a shape links
 * its dots, how lines are looked up, and how a level entry gets its number and title. Scene
 * objects are built by hand, with names and parents carrying the data, and one host step then lets
 * the components read them. The number parsing of a dot needs no step and is asked directly.
 */
using Mahjong.Engine;
using Mahjong.Game.Screens.Templates;
using Mahjong.Game.Tests.UI;

namespace Mahjong.Game.Tests.Screens;

public sealed class DotsTemplateTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A dot holds ten places. Reading stops at the first part that is no number, so "4_x_9" yields
    /// only 4, and an eleventh number is dropped.
    /// </summary>
    [Theory]
    [InlineData("3_7_12", new[] { 3, 7, 12 })]
    [InlineData("Dot", new int[0])]
    [InlineData("4_x_9", new[] { 4 })]
    [InlineData("1_2_3_4_5_6_7_8_9_10_11", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_dot_reads_its_places_in_the_drawing_order_from_its_name(string name, int[] numbers)
    {
        var dot = new SceneObject(name).AddComponent(new Dot());

        // Places not filled by the name are 0. Asking for place 0 therefore answers true as long
        // as fewer than ten numbers were read.
        Assert.Equal([.. numbers, .. new int[10 - numbers.Length]], dot.GetSequenceNumbers());
        Assert.Equal(numbers.Length < 10, dot.IsAtSequenceNumber(0));
    }

    [Fact]
    public void A_shape_wires_each_dot_to_the_neighbours_found_so_far_and_finds_lines_either_way_round()
    {
        // Dots and lines are hung below the shape before the first step, because that is when the
        // shape links the dots it holds.
        var shape = new SceneObject("Shape").AddComponent(new Shape { ID = 41 });
        var dots = new[] { "1", "2", "3" }.Select(n =>
        {
            var obj = new SceneObject(n);
            obj.SetParent(shape.SceneObject, false);
            return obj.AddComponent(new Dot());
        }).ToArray();
        var lines = new[] { (0, 1), (1, 2) }.Select(p =>
        {
            var obj = new SceneObject("Line");
            obj.SetParent(shape.SceneObject, false);
            return obj.AddComponent(new Line { firstDot = dots[p.Item1], secondDot = dots[p.Item2] });
        }).ToArray();
        _ui.Host.Step();

        // The gathered list is shared, so the last dot's neighbours include the first dot's.
        Assert.True(dots[0].AdjacentOf(dots[1]));
        Assert.True(dots[2].AdjacentOf(dots[1]));
        Assert.True(dots[2].AdjacentOf(dots[0]));
        // Each dot keeps the list as it stood at its turn: the first has (2), the second (2, 1,
        // 3), the third (2, 1, 3, 2). Adjacency is therefore not symmetric: the third dot knows
        // the first, but not the other way round.
        Assert.False(dots[0].AdjacentOf(dots[2]));
        Assert.Same(lines[1], Line.FindLine(dots[2], dots[1], lines));
        Assert.Same(lines[0], Line.FindLine(dots[0], dots[1], lines));
        Assert.Null(Line.FindLine(dots[0], dots[2], lines));
        // A missing list of lines is answered with null instead of an exception.
        Assert.Null(Line.FindLine(dots[0], dots[1], null));

        shape.CalculateStarsTimeRange();
        Assert.Equal((30, 60), (shape.threeStarsTimePeriod, shape.twoStarsTimePeriod));
        // The dot named "1" is the first at place 1 in the gathered list (2, 1, 3, 2).
        Assert.Same(dots[0], shape.GetNextDebugDot());
        Assert.Equal(2, shape.currentCheatDotSequence);
    }

    /// <summary>
    /// The number comes from the part after the dash in the object's name, and a title that already
    /// has text is left alone.
    /// </summary>
    [Theory]
    [InlineData("Level-7", "", "7")]
    [InlineData("Level-7", "Seven", "Seven")]
    [InlineData("Level", "", "")]
    [InlineData("Level-x", "", "")]
    public void A_level_entry_takes_its_number_from_its_name_and_writes_it_into_an_empty_title(string name, string title, string shown)
    {
        var level = new SceneObject(name);
        var child = new SceneObject("LevelTitle");
        child.SetParent(level, false);
        var text = child.AddComponent(new TextMesh { Text = title });
        var entry = level.AddComponent(new TableLevel());
        _ui.Host.Step();

        Assert.Equal(shown, text.Text);
        // The row titled Seven still gets ID 7, since the title does not influence the number.
        // Names without a readable number leave the ID at -1.
        Assert.Equal(shown == "7" || title.Length > 0 ? 7 : -1, entry.ID);
    }
}
