/*
 * Checks the path from layout components to rectangles, draw items and pointer input on the
 * fixture's 800 x 600 screen, where y runs up and the centre is (400, 300). Tests build widgets
 * under the fixture's canvas, step the host so that layout runs, then read world rectangles or
 * draw items. Scroll tests feed pointer moves frame by frame, because dragging, flinging and
 * springing back develop over several steps. Text sizes come from fixed-width metrics, which makes
 * line breaks countable by hand.
 */
using System.Numerics;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

public sealed class LayoutAndDrawTests : UiFixture
{
    [Fact]
    public void A_grid_with_a_fixed_column_count_fills_rows_from_the_upper_left()
    {
        var grid = Rect("Grid", Vector2.Zero, new Vector2(300, 300));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 5);
        layout.Padding = new RectOffset(Left: 20, Top: 30);
        // The 1 x 1 sizes are placeholders that the grid replaces with CellSize.
        var cells = Enumerable.Range(0, 3).Select(i => Rect("cell" + i, Vector2.Zero, new Vector2(1, 1), grid.SceneObject)).ToArray();
        Host.Step();
        // The grid spans x 250..550 and y 150..450 on the screen.
        Assert.Equal(new Engine.Rect(270, 370, 100, 50), cells[0].GetWorldRect());
        // The first cell starts at x 250 + 20 = 270, and its bottom is 450 - 30 - 50 = 370. The
        // second is one cell and one gap to the right: 270 + 100 + 10 = 380.
        Assert.Equal(new Engine.Rect(380, 370, 100, 50), cells[1].GetWorldRect());
        // The third cell opens a new row: 370 - 5 - 50 = 315.
        Assert.Equal(new Engine.Rect(270, 315, 100, 50), cells[2].GetWorldRect());
        // Padding, cells and gaps only, not the grid's own 300 x 300: 20 + 2 * 100 + 10 = 230 wide
        // and 30 + 2 * 50 + 5 = 135 high.
        Assert.Equal(new Vector2(230, 135), layout.PreferredSize);
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_spacing_and_a_fitter_grows_the_list_with_its_rows()
    {
        var list = Rect("List", Vector2.Zero, new Vector2(200, 10));
        // With the pivot on the top edge, the list grows downwards and its top stays at y 300.
        list.Pivot = new Vector2(0.5f, 1f);
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.Padding = new RectOffset(5, 5, 5, 5);
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => Rect("row" + i, Vector2.Zero, new Vector2(50, 20), list.SceneObject)).ToArray();
        Host.Step();
        Assert.Equal(5 + (3 * 20) + (2 * 4) + 5, list.Height, 3);
        // Width is 200 less 5 on both sides. The top row ends 5 below the list's top, at 295, so
        // its bottom is 275; the next one is at 275 - 4 - 20 = 251.
        Assert.Equal(new Engine.Rect(305, 275, 190, 20), rows[0].GetWorldRect());
        Assert.Equal(new Engine.Rect(305, 251, 190, 20), rows[1].GetWorldRect());

        // An inactive row gives up both its height and its gap, so the third row moves into the
        // second one's place.
        rows[1].SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal(5 + (2 * 20) + 4 + 5, list.Height, 3);
        Assert.Equal(new Engine.Rect(305, 251, 190, 20), rows[2].GetWorldRect());
    }

    [Fact]
    public void A_fitter_makes_the_list_as_tall_as_the_group_lays_out_a_text_whose_height_it_does_not_set()
    {
        var list = Rect("List", Vector2.Zero, new Vector2(200, 10));
        list.Pivot = new Vector2(0.5f, 1f);
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = Rect("row", Vector2.Zero, new Vector2(50, 20), list.SceneObject);
        var footer = Rect("footer", Vector2.Zero, new Vector2(50, 60), list.SceneObject);
        footer.SceneObject.AddComponent<Text>().Value = "End";
        Host.Step();

        // The group doesn't control child heights, so the footer counts with its own 60 and not
        // with the height its short text would prefer: 20 + 60 = 80. If fitter and group measured
        // differently, the list would be too short for its rows.
        Assert.Equal(80f, list.Height, 3);
        Assert.Equal(60f, footer.Height, 3);
    }

    [Fact]
    public void A_horizontal_group_aligns_its_row_and_can_share_the_width()
    {
        var row = Rect("Row", Vector2.Zero, new Vector2(300, 40));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleRight;
        var a = Rect("a", Vector2.Zero, new Vector2(50, 20), row.SceneObject);
        var b = Rect("b", Vector2.Zero, new Vector2(70, 20), row.SceneObject);
        Host.Step();
        // The row spans x 250..550 and its children take 50 + 70 = 120, so they start at 550 - 120
        // = 430. Vertically they are centred on 300.
        Assert.Equal(new Engine.Rect(430, 290, 50, 20), a.GetWorldRect());
        Assert.Equal(new Engine.Rect(480, 290, 70, 20), b.GetWorldRect());

        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        Host.Step();
        // The free width is shared equally on top of what each child has.
        Assert.Equal(140, a.Width, 3);
        Assert.Equal(new Engine.Rect(390, 290, 160, 20), b.GetWorldRect());
    }

    /// <summary>
    /// The ratio is width divided by height. The first two modes keep one side of the 200 x 100
    /// box: 200 / 0.5 = 400 and 100 * 2 = 200. The other two measure against the 800 x 600 parent:
    /// fitting takes its height, 600 * 0.75 = 450, and enveloping takes its width, 800 / 0.75 =
    /// 1066.67.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 0.5f, 200f, 400f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 200f, 100f)]
    [InlineData(AspectMode.FitInParent, 0.75f, 450f, 600f)]
    [InlineData(AspectMode.EnvelopeParent, 0.75f, 800f, 1066.6666f)]
    public void The_aspect_ratio_fitter_keeps_the_ratio(AspectMode mode, float ratio, float width, float height)
    {
        var box = Rect("box", Vector2.Zero, new Vector2(200, 100));
        var fitter = box.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        Host.Step();
        Assert.Equal(width, box.Width, 2);
        Assert.Equal(height, box.Height, 2);
    }

    [Fact]
    public void Texts_wrap_at_their_width_measure_their_preferred_size_and_draw_the_measured_lines()
    {
        var scaler = CanvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Doubles what is drawn, while the text's own measurements stay in canvas units.
        scaler.ScaleFactor = 2f;
        var rt = Rect("Label", Vector2.Zero, new Vector2(60, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = "one two three\nfour";
        // Five units a character, ten a line.
        Assert.Equal(65, text.PreferredWidth);
        Assert.Equal(["one two", "three", "four"], text.Lines);
        Assert.Equal(30, text.PreferredHeight);

        var item = DrawItems().Single();
        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Equal(["one two", "three", "four"], item.Lines);
        // The draw item is in screen pixels: font 10 * 2 = 20, and the 60 x 100 box becomes 120 x
        // 200 around the centre.
        Assert.Equal(20, item.FontSize);
        Assert.Equal(new Engine.Rect(340, 200, 120, 200), item.Rect);

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Fifteen units leave room for one line of ten, so the second line is cut off until
        // vertical overflow is allowed.
        rt.SizeDelta = new Vector2(60, 15);
        Assert.Equal(["one two three"], DrawItems().Single().Lines);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(2, DrawItems().Single().Lines.Length);
    }

    /// <summary>
    /// A width of 40 holds eight characters at font size 10. A carriage return with line feed
    /// counts as one break, and a break at the end yields a last empty line. A word longer than the
    /// width is cut, and its remainder shares a line with the next word if both fit, as in "ij
    /// klm".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a\r\n\nb\rc", "a||b|c")]
    [InlineData("a\n", "a|")]
    [InlineData("one two three", "one two|three")]
    [InlineData("abcdefghij", "abcdefgh|ij")]
    [InlineData("one\nabcdefghij klm", "one|abcdefgh|ij klm")]
    public void Lines_break_at_line_breaks_and_wrap_between_words_whatever_the_list_held(string text, string expected)
    {
        // Longer than the results, so leftover entries would show if the list weren't brought down
        // to the new lines.
        List<string> lines = ["stale", "one two", "x", "y", "z", "w"];
        TextLayout.BreakLines(text, 10, FontStyle.Normal, 40, new FixedWidthTextMetrics(), lines);
        Assert.Equal(expected.Split('|'), lines);
    }

    /// <summary>
    /// The pairs change the number of lines up and down, keep a common first line or mix line break
    /// styles, so that lines remembered from the first drawing would be noticed. In the third pair
    /// a height of 25 shows just two lines of ten.
    /// </summary>
    [Theory]
    [InlineData("00:01", "00:02", 100, "00:02")]
    [InlineData("one two three\nfour", "six seven\nten", 100, "six seven|ten")]
    [InlineData("one\ntwo\nthree\nfour", "five\nsix\nseven\neight", 25, "five|six")]
    [InlineData("one\ntwo\nthree", "one\nsix", 100, "one|six")]
    [InlineData("one\ntwo", "a\r\nb\rc\n", 100, "a|b|c|")]
    [InlineData("one two three four five", "x", 100, "x")]
    public void A_text_changed_after_it_was_drawn_draws_its_new_lines(string first, string then, float height, string expected)
    {
        var text = Rect("Label", Vector2.Zero, new Vector2(60, height)).SceneObject.AddComponent<Text>();
        text.FontSize = 10;
        text.Value = first;
        // Draws the first text, so that there is an earlier result the change has to replace.
        Assert.Single(DrawItems());
        text.Value = then;
        var item = DrawItems().Single();
        Assert.Equal(expected.Split('|'), item.Lines);
        // The item's text is the visible lines joined with plain line feeds, whatever breaks the
        // value used.
        Assert.Equal(expected.Replace('|', '\n'), item.Text);
    }

    [Fact]
    public void Draw_items_come_in_order_with_group_opacity_clipping_and_corner_colours()
    {
        // Back and Inner overlap on purpose: Inner spans x 250..550 but is visible only in the
        // viewport's x 350..450, with Back behind it. The clicks at the end depend on this.
        var back = Widget<Button>("Back", Vector2.Zero, new Vector2(400, 400)).GetComponent<Image>()!;
        var view = Rect("Viewport", Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        view.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Rect("Inner", new Vector2(0, 0), new Vector2(300, 20), view.SceneObject).SceneObject.AddComponent<Image>();
        inner.Color = new Color(1, 0, 0, 0.8f);
        inner.SceneObject.AddComponent<Gradient>();
        var hidden = Rect("Hidden", Vector2.Zero, new Vector2(10, 10), view.SceneObject).SceneObject.AddComponent<Image>();
        // Fully transparent, so it must not turn up among the draw items.
        hidden.Color = Color.Clear;
        var overlay = new SceneObject("Overlay");
        var top = overlay.AddComponent<Canvas>();
        top.SortingOrder = 5;
        Rect("Badge", Vector2.Zero, new Vector2(10, 10), overlay).SceneObject.AddComponent<Image>();

        var items = DrawItems();
        // The second canvas comes last because of its higher sorting order.
        Assert.Equal(["Back", "Inner", "Badge"], items.Select(i => i.Source!.Name));
        var drawn = items[1];
        // Group opacity multiplies the image's own alpha: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, drawn.Color.A, 4);
        Assert.True(drawn.HasClip);
        Assert.Equal(new Engine.Rect(350, 250, 100, 100), drawn.ClipRect);
        Assert.True(drawn.HasCorners);
        // The modifier removed red from this corner only, which turns pure red into black; the
        // alpha already contains the group's opacity.
        Assert.Equal(Color.Black.WithAlpha(0.4f), drawn.Corners.TopLeft);
        Assert.False(items[0].HasClip);
        Assert.Equal(5, items[2].SortingOrder);

        // Presses outside the mask do not reach what it clips.
        var clicks = 0;
        back.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // Adding 100 here and 1 above lets a single sum tell which button was hit.
        inner.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks += 100);
        // x 500 is inside Inner but outside the mask, so Back gets the click. x 420 is inside the
        // mask and clear of the badge at 395..405, so Inner gets it: 1 + 100 = 101.
        Click(new Vector2(500, 300));
        Click(new Vector2(420, 300));
        Assert.Equal(101, clicks);
    }

    [Fact]
    public void A_drag_in_a_scroll_view_moves_its_content_within_bounds_and_does_not_click_the_row_under_it()
    {
        var view = Widget<ScrollRect>("Scroll", Vector2.Zero, new Vector2(200, 100));
        view.SceneObject.AddComponent<RectMask>();
        view.Horizontal = false;
        view.MovementType = ScrollMovementType.Clamped;
        view.Inertia = false;
        var content = Rect("Content", Vector2.Zero, new Vector2(200, 300), view.SceneObject);
        // Anchored along the view's top edge and stretched over its width, so SizeDelta.X of 0
        // means as wide as the view, and AnchoredPosition.Y is the distance scrolled down from the
        // top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 300);
        view.Content = content;
        var row = Widget<Button>("Row", Vector2.Zero, new Vector2(200, 40), content.SceneObject);
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        var moves = new List<Vector2>();
        view.OnValueChanged.AddListener(moves.Add);
        Host.Step();
        Assert.Equal(1f, view.VerticalNormalizedPosition);

        // The pointer goes up 100 in all, and the content follows by the full 100, including the
        // first 5.
        Drag(new Vector2(400, 300), new Vector2(400, 305), new Vector2(400, 400));
        Assert.Equal(0, clicks);
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        // Content of 300 in a view of 100 can travel 200, so 100 is halfway. The value is 1 at the
        // top and falls towards 0 at the bottom.
        Assert.Equal(0.5f, view.VerticalNormalizedPosition, 3);
        Assert.NotEmpty(moves);

        // Another 600 would go far past the end; clamping stops at 300 - 100 = 200.
        Drag(new Vector2(400, 300), new Vector2(400, 320), new Vector2(400, 900));
        Assert.Equal(200, content.AnchoredPosition.Y, 3);

        // Drops what the drags reported, so that the list shows whether setting the position from
        // code raises the event. It must not.
        moves.Clear();
        view.VerticalNormalizedPosition = 1f;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Empty(moves);

        // The wheel acts on the view under the pointer, so the mouse has to be placed there first.
        Input.FeedMouseMove(new Vector2(400, 300));
        Input.FeedScroll(new Vector2(0, -30));
        Host.Step();
        Assert.Equal(30, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_scroll_view_springs_back_after_an_over_pull_and_a_fling_carries_on_after_release()
    {
        var view = Widget<ScrollRect>("Scroll", Vector2.Zero, new Vector2(200, 100));
        view.Horizontal = false;
        var content = Rect("Content", Vector2.Zero, new Vector2(200, 1000), view.SceneObject);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        Host.Step();

        // Pulled down past the top: it gives less than the pointer moved, then returns to the edge.
        Drag(new Vector2(400, 300), new Vector2(400, 280), new Vector2(400, 240));
        // The pointer moved 60 down, so anything above -60 shows resistance and anything below 0
        // shows that the edge gives way.
        Assert.InRange(content.AnchoredPosition.Y, -59f, -1f);
        Host.Step(30);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // A quick push up keeps moving for a while after the release, then stops inside the bounds.
        Input.FeedMouseDown(0, new Vector2(400, 260));
        Host.Step();
        // One move of 20 pixels a frame gives the view a speed to carry on with at release; a
        // single jump wouldn't look like a steady push.
        for (var y = 280; y <= 340; y += 20)
        {
            Input.FeedMouseMove(new Vector2(400, y));
            Host.Step();
        }
        Input.FeedMouseUp(0, new Vector2(400, 340));
        Host.Step();
        // Read after the release frame, so further movement can only come from the fling.
        var released = content.AnchoredPosition.Y;
        Host.Step(3);
        Assert.True(content.AnchoredPosition.Y > released + 1f);
        Host.Step(200);
        Assert.Equal(Vector2.Zero, view.Velocity);
        // The end lies at 1000 - 100 = 900; the extra hundredth allows for rounding.
        Assert.InRange(content.AnchoredPosition.Y, 0f, 900.01f);
    }

    [Fact]
    public void An_elastic_scroll_view_returning_from_an_over_pull_has_the_speed_of_its_spring_until_it_stands_at_its_edge()
    {
        var view = Widget<ScrollRect>("Scroll", Vector2.Zero, new Vector2(200, 100));
        view.Horizontal = false;
        var content = Rect("Content", Vector2.Zero, new Vector2(200, 150), view.SceneObject);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        Host.Step();

        // Pulled up past the bottom end and let go: whoever waits for the speed to fall to zero finds it at the end.
        Drag(new Vector2(400, 260), new Vector2(400, 300), new Vector2(400, 340), new Vector2(400, 380));
        // The bottom end is at 150 - 100 = 50, so more than 51 proves an over-pull for the spring
        // to undo.
        Assert.True(content.AnchoredPosition.Y > 51f, $"pulled past the end to {content.AnchoredPosition.Y}");
        // The limit of 60 frames makes a spring that never settles fail the check below instead of
        // hanging the test.
        for (var frame = 0; frame < 60 && view.Velocity != Vector2.Zero; frame++)
        {
            // The content returns from above 50 down to 50, so its speed must be negative in each
            // frame before it stops.
            Assert.True(view.Velocity.Y < 0f, $"springing back at {view.Velocity}");
            Host.Step();
        }
        Assert.Equal(Vector2.Zero, view.Velocity);
        Assert.Equal(50f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_scroll_view_moved_from_code_stays_within_its_ends_and_a_glide_comes_to_rest_about_its_distance_away()
    {
        var view = Widget<ScrollRect>("Scroll", Vector2.Zero, new Vector2(200, 100));
        view.Horizontal = false;
        var content = Rect("Content", Vector2.Zero, new Vector2(200, 1000), view.SceneObject);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        Host.Step();

        // Past the top and across a vertical view: nothing moves.
        view.ScrollBy(new Vector2(50f, -30f));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        view.ScrollBy(new Vector2(0f, 2000f));
        Assert.Equal(900f, content.AnchoredPosition.Y, 3);

        // Back to the top, so the glide's distance is measured from 0.
        view.VerticalNormalizedPosition = 1f;
        view.Glide(new Vector2(0f, 300f));
        // After two frames it has set off but isn't there yet, which tells a glide from a jump.
        Host.Step(2);
        Assert.InRange(content.AnchoredPosition.Y, 1f, 200f);
        Host.Step(600);
        // The resting place may be off by a tenth of the 300 asked for, since the glide slows down
        // gradually.
        Assert.InRange(content.AnchoredPosition.Y, 270f, 330f);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void A_short_press_stays_a_click_below_the_drag_threshold()
    {
        var view = Widget<ScrollRect>("Scroll", Vector2.Zero, new Vector2(200, 100));
        var content = Rect("Content", Vector2.Zero, new Vector2(200, 300), view.SceneObject);
        view.Content = content;
        var row = Widget<Button>("Row", Vector2.Zero, new Vector2(200, 40), content.SceneObject);
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        // The first drag covers 20 pixels and remains a click. The second covers 30, passes the
        // threshold and adds none.
        UiInput.PixelDragThreshold = 25;
        Drag(new Vector2(400, 300), new Vector2(400, 320));
        Assert.Equal(1, clicks);
        Drag(new Vector2(400, 300), new Vector2(400, 330));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_immediate_mode_button_reports_a_press_released_on_it()
    {
        var gui = new SceneObject("gui").AddComponent<ResumeGui>();
        Host.Step();
        // Top-left coordinates: the button covers y 10..50 from the top, that is 550..590 from the bottom.
        Drag(new Vector2(20, 570), new Vector2(30, 560));
        Assert.Equal(1, gui.Presses);
        // Pressed on the button but released far away from it, so the count stays at 1.
        Drag(new Vector2(20, 570), new Vector2(300, 300));
        Assert.Equal(1, gui.Presses);
        var items = CanvasUpdateSystem.For(Host.Engine).ImmediateItems;
        // One button yields two items, its background first and then its label, in screen
        // coordinates with y up.
        Assert.Equal(new Engine.Rect(10, 550, 100, 40), items[0].Rect);
        Assert.Equal("Resume", items[1].Text);
    }

    [Fact]
    public void An_outline_draws_four_edges_outside_its_rectangle_scaled_and_turned_with_it()
    {
        // 100 x 40 at the screen's centre: x 350..450, y 280..320; the line 5 wide, 5 outside.
        var box = Rect("Box", Vector2.Zero, new Vector2(100, 40));
        box.SceneObject.AddComponent<FrameOutline>().Thickness = 5f;
        box.SceneObject.GetComponent<FrameOutline>()!.Margin = 5f;
        Host.Step();
        // Top, bottom, left, right. The top edge starts at 350 - 5 - 5 = 340, is 100 + 20 = 120
        // wide and lies at 320 + 5 = 325. The sides are 50 high and fit between the horizontal
        // edges, so the corners are not drawn twice.
        Assert.Equal(
            [new Engine.Rect(340, 325, 120, 5), new Engine.Rect(340, 270, 120, 5), new Engine.Rect(340, 275, 5, 50), new Engine.Rect(455, 275, 5, 50)],
            DrawItems().Select(i => i.Rect));

        // Twice the size and a quarter turn: the top edge, 10 wide, stands left of the centre, turned with it.
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Host.Step();
        var top = DrawItems()[0];
        Assert.Equal(90f, top.RotationDegrees, 3);
        // Before scaling, the middle of the top edge is 20 + 5 + 2.5 = 27.5 from the centre, so 55
        // at double size. The quarter turn runs anticlockwise and carries it to the left.
        Assert.Equal(400f - 55f, top.Rect.X + (top.Rect.Width / 2f), 3);
        Assert.Equal(300f, top.Rect.Y + (top.Rect.Height / 2f), 3);
        // The rectangle keeps its unturned width and height, 120 * 2 and 5 * 2; the turn is held
        // only in RotationDegrees.
        Assert.Equal(240f, top.Rect.Width, 3);
        Assert.Equal(10f, top.Rect.Height, 3);
    }

    /// <summary>
    /// Changes a single corner through the ref parameter, enough to show that modified corner
    /// colours reach the draw item.
    /// </summary>
    private sealed class Gradient : Component, IVertexColorModifier
    {
        public void ModifyColors(Graphic graphic, ref QuadColors colors)
        {
            colors.TopLeft = colors.TopLeft with { R = 0 };
        }
    }

    /// <summary>
    /// Asks for its button anew on each GUI pass and counts the passes in which Button returns
    /// true, so one press has to be reported exactly once.
    /// </summary>
    private sealed class ResumeGui : Component
    {
        public int Presses;

        public override void OnDrawImmediateGui()
        {
            ImmediateGui.SetNextControlName("GGUIButton");
            if (ImmediateGui.Button(new Engine.Rect(10, 10, 100, 40), "Resume"))
            {
                Presses++;
            }
        }
    }
}
