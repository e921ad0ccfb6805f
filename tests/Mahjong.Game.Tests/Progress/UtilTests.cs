/*
 * Checks the helpers behind the progress code: number and time texts, key export, scene lookup,
 * input mode, device density, fitting objects into a box and quitting. Most theories call one
 * static helper per row and compare its result. Where a helper reads the device, the test first
 * sets the value on Host.Engine, which the fixture base class supplies, and then makes the call.
 * Helpers that work as components (Util and DPUtil) have to be attached to a scene object and
 * given a frame through Host.Step before their effect can be read.
 */
using Mahjong.Engine;
using Mahjong.Engine.Platform;
using Mahjong.Game.Progress;

namespace Mahjong.Game.Tests.Progress;

public sealed class UtilTests : ProgressFixture
{
    /// <summary>
    /// Fractions of a second are cut, not rounded: 59.9 stays 00:59 and 3599.99 does not tip over
    /// into an hour. The hour field appears only from 3600 on and does not wrap into days: 45296 is
    /// 12 x 3600 + 34 x 60 + 56, and 360000 gives 100 hours.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599.99f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(45296f, "12:34:56")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(0f, "00:00")]
    public void Time_texts(float seconds, string text) => Assert.Equal(text, Util.GetTimeTextFromSeconds(seconds));

    /// <summary>
    /// Values are cut to the unit, so 99999 is 99K and not 100K. The unit changes late: 1234567
    /// still reads in thousands, as 1,234K, while 12345678 has moved on to 12M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9,999")]
    [InlineData(12345, "12K")]
    [InlineData(99999, "99K")]
    [InlineData(1234567, "1,234K")]
    [InlineData(12345678, "12M")]
    [InlineData(123456789, "123M")]
    public void Kilo_format(int n, string text) => Assert.Equal(text, Util.KiloFormat(n));

    /// <summary>
    /// Five digits keep one decimal and six keep none. The flag only drops the trailing " K"; the
    /// number is scaled down either way, so 12345 without it reads 12.3.
    /// </summary>
    [Theory]
    [InlineData(9999, true, "9,999")]
    [InlineData(12345, true, "12.3 K")]
    [InlineData(12345, false, "12.3")]
    [InlineData(123456, true, "123 K")]
    public void Format_number(int n, bool suffix, string text) => Assert.Equal(text, Util.FormatNumber(n, suffix));

    /// <summary>
    /// The factor is dpi / 160 rounded with halves going to the even number: 400 gives 2.5 and so
    /// 2, 560 gives 3.5 and so 4, and 80 gives 0.5 and so 0. A caller that multiplies by the factor
    /// must therefore expect zero on a coarse screen.
    /// </summary>
    [Theory]
    [InlineData(160f, 1)]
    [InlineData(320f, 2)]
    [InlineData(400f, 2)]
    [InlineData(560f, 4)]
    [InlineData(80f, 0)]
    public void Density_factor(float dpi, int dp)
    {
        Host.Engine.Screen.Dpi = dpi;
        Assert.Equal(dp, DPUtil.GetDP());
    }

    [Fact]
    public void Texts_under_a_comma_culture_keep_invariant_numbers()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // German swaps the two separators, so a helper formatting with the current culture would
        // give 1.234K and 12,3 K here.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("1,234K", Util.KiloFormat(1234567));
            Assert.Equal("12.3 K", Util.FormatNumber(12345, true));
        }
        finally
        {
            // Restored even when an assertion throws, so that the German culture does not leak
            // into whatever runs next in this context.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// A value of -1 counts as not stored, so level2wins and v1 leave no element although they were
    /// set. The number in the last argument is itself included, as level3wins shows. With 0 and an
    /// empty suffix the bare prefix is looked up as the key, which is how "os" is found.
    /// </summary>
    [Fact]
    public void Xml_fragments_hold_the_stored_keys_only()
    {
        LevelManager.SetInt("level1wins", 3);
        LevelManager.SetInt("level3wins", 1);
        LevelManager.SetInt("level2wins", -1);
        Assert.Equal("<level1wins>3</level1wins><level3wins>1</level3wins>", Util.LevelManagerIntKeyToXMLString("level", "wins", 3));

        LevelManager.SetFloat("v0", 0.5f);
        LevelManager.SetFloat("v1", -1f);
        Assert.Equal("<v0>0.5</v0>", Util.LevelManagerFloatKeyToXMLString("v", "", 1));
        Assert.Equal("", Util.LevelManagerStringKeyToXMLString("absent", "", 0));
        LevelManager.SetString("os", "and");
        Assert.Equal("<os>and</os>", Util.LevelManagerStringKeyToXMLString("os", "", 0));
    }

    /// <summary>
    /// Target sits two levels down, so the plain name is found by descending, while "Mid/Target" is
    /// followed as a path. Other exists but lies under an inactive object, and the search does not
    /// enter that branch. The root answers to its own name.
    /// </summary>
    [Fact]
    public void Find_in_children_prefers_a_direct_child_then_searches_active_descendants()
    {
        var root = new SceneObject("Root");
        var deep = new SceneObject("Target");
        var mid = new SceneObject("Mid");
        mid.SetParent(root);
        deep.SetParent(mid);
        var hidden = new SceneObject("Hidden");
        hidden.SetParent(root);
        var hiddenTarget = new SceneObject("Other");
        hiddenTarget.SetParent(hidden);
        hidden.SetActive(false);

        Assert.Same(deep, Util.FindInChildren(root, "Target"));
        Assert.Same(deep, Util.FindInChildren(root, "Mid/Target"));
        Assert.Null(Util.FindInChildren(root, "Other"));
        Assert.Same(root, Util.FindInChildren(root, "Root"));
    }

    /// <summary>
    /// The key text is only a switch: a non-empty one feeds DownArrow. On the axes the sign
    /// matters: a negative horizontal or a positive vertical value ends touch mode, and the
    /// opposite directions leave it on.
    /// </summary>
    [Theory]
    [InlineData("key", 0f, 0f, false)]
    [InlineData("", 0.5f, 0f, true)]
    [InlineData("", -0.5f, 0f, false)]
    [InlineData("", 0f, 0.5f, false)]
    [InlineData("", 0f, -0.5f, true)]
    public void Arrow_keys_and_some_axis_directions_switch_touch_mode_off(string key, float horizontal, float vertical, bool stillTouch)
    {
        new SceneObject("Util").AddComponent<Util>();
        // Touch mode has to be on before the frame runs, or the rows expecting it to end would
        // pass without the component doing anything.
        Util.SetTouchDetected(true);
        if (key.Length > 0)
        {
            Host.Engine.Input.FeedKeyDown(KeyCode.DownArrow);
        }
        Host.Engine.Input.FeedAxis("Horizontal", horizontal);
        Host.Engine.Input.FeedAxis("Vertical", vertical);
        Host.Step();
        Assert.Equal(stillTouch, Util.IsTouchDetected());
    }

    /// <summary>
    /// The mark AFTB may stand anywhere in the model text but must match in case and in full, so
    /// "aftb" and "AFT" are no televisions.
    /// </summary>
    [Theory]
    [InlineData("AFTB", true)]
    [InlineData("Box AFTBAMR311 v2", true)]
    [InlineData("AFT", false)]
    [InlineData("aftb", false)]
    [InlineData("Headless Device", false)]
    public void A_tv_is_told_by_its_model_text(string model, bool tv)
    {
        PlatformInfo.For(Host.Engine).DeviceModel = model;
        Assert.Equal(tv, Util.isTV());
    }

    /// <summary>
    /// Slashes are added only where they are missing, so "a" and "/a/" give the same text, and null
    /// is treated like the empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "/")]
    [InlineData("", "/")]
    [InlineData("a", "/a/")]
    [InlineData("/a/", "/a/")]
    public void Resource_directories(string? dir, string text) => Assert.Equal(text, Util.FormatResourceDirectory(dir));

    /// <summary>
    /// The file is read straight after the quit with no frame stepped in between, so the change
    /// must be on disk when the call returns. In that file the key level1wins appears as V_1wins.
    /// </summary>
    [Fact]
    public void The_quit_writes_the_last_changes_at_once()
    {
        var sm = SwitchToSaveManager();
        LevelManager.SetInt("level1wins", 1);
        Util.CustomApplicationQuit();
        Assert.Contains("\"V_1wins\":1", File.ReadAllText(sm.LastBitsFilePath), StringComparison.Ordinal);
    }
}

public sealed class UtilFittingTests : ProgressFixture
{
    /// <summary>
    /// The scale is the smaller of the two side ratios less 0.001. For the first row that is min(5
    /// / 2, 5 / 1) - 0.001 = 2.499, for the second min(5 / 1, 5 / 4) - 0.001 = 1.249.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 10f, 10f, 0.5f, 2.499f)]  // width decides: 2 * s must stay below 5
    [InlineData(1f, 4f, 10f, 10f, 0.5f, 1.249f)]  // height decides
    [InlineData(1f, 1f, 1f, 1f, 1f, 0.999f)]
    public void Fitting_into_a_box_scales_just_below_the_fraction(float w, float h, float boxW, float boxH, float fraction, float expected)
    {
        var obj = new SceneObject("item");
        obj.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(w, h);
        // A starting scale other than one shows that the old scale is replaced; if it were
        // multiplied in, the result would be seven times too large.
        obj.Transform.LocalScale = new System.Numerics.Vector3(7f, 7f, 7f);
        var box = new SceneObject("box").AddComponent<BoxCollider2D>();
        box.Size = new System.Numerics.Vector2(boxW, boxH);

        Util.FitIntoBoxCollider(obj, box, fraction);

        var s = obj.Transform.LocalScale.X;
        Assert.Equal(expected, s, 3);
        Assert.True(w * s < boxW * fraction && h * s < boxH * fraction);
        Assert.Equal(obj.Transform.LocalScale, new System.Numerics.Vector3(s, s, s));
    }

    /// <summary>
    /// Nothing on this object gives it a size, so no ratio can be formed. The helper then falls
    /// back to scale one and leaves a log entry carrying its own name.
    /// </summary>
    [Fact]
    public void Fitting_an_object_without_size_leaves_it_at_scale_one_and_logs()
    {
        var obj = new SceneObject("flat");
        var box = new SceneObject("box").AddComponent<BoxCollider2D>();
        Util.FitIntoBoxCollider(obj, box, 0.5f);
        Assert.Equal(System.Numerics.Vector3.One, obj.Transform.LocalScale);
        Assert.True(Host.Log.Contains("Util::FitIntoBoxCollider"));
    }

    /// <summary>
    /// The renderer sits on a child and the body on the root, so the first call has to reach down
    /// the tree while the second acts on the object it is given. Both take effect without a frame.
    /// </summary>
    [Fact]
    public void Renderers_of_active_descendants_are_switched_off_and_a_body_is_stopped()
    {
        var root = new SceneObject("root");
        var shown = new SceneObject("shown");
        shown.SetParent(root);
        var renderer = shown.AddComponent<SpriteRenderer>();
        var body = root.AddComponent<Rigidbody>();
        body.Velocity = new System.Numerics.Vector3(1f, 2f, 3f);

        Util.DisableAllRenderers(root);
        Util.ResetPhysic(root);

        Assert.False(renderer.Enabled);
        Assert.Equal(System.Numerics.Vector3.Zero, body.Velocity);
    }
}

public sealed class UtilQuitTests : ProgressFixture
{
    /// <summary>
    /// The order of the two halves matters: the first quit runs with no background handler and
    /// raises the count to 1. Once a handler answers true, the second quit must leave that count
    /// where it is.
    /// </summary>
    [Fact]
    public void Quitting_goes_to_the_background_when_the_host_can_and_ends_the_app_otherwise()
    {
        Util.CustomApplicationQuit();
        Assert.Equal(1, Host.Engine.Activity.QuitRequests);

        Host.Engine.Activity.MoveToBackgroundRequested += () => true;
        Util.CustomApplicationQuit();
        Assert.Equal(1, Host.Engine.Activity.QuitRequests);
    }
}

public sealed class UtilDensityTests : ProgressFixture
{
    /// <summary>
    /// The threshold is 25 x dpi / 160, cut to a whole number: 320 gives 50 and 500 gives 78.125,
    /// so 78. At 100 dpi the product is only 15.6 and the floor of 25 takes over.
    /// </summary>
    [Theory]
    [InlineData(160f, 25)]
    [InlineData(320f, 50)]
    [InlineData(100f, 25)]
    [InlineData(500f, 78)]
    public void The_drag_threshold_grows_with_density_but_never_below_25(float dpi, int expected)
    {
        Host.Engine.Screen.Dpi = dpi;
        var events = Mahjong.Engine.UI.UiInputSystem.For(Host.Engine);
        Util.AdjustPixelDragThreshold();
        Assert.Equal(expected, events.PixelDragThreshold);
    }

    /// <summary>
    /// 400 / 160 is 2.5, which rounds to the even 2 in the text. The component writes into the
    /// TextMesh on its own object, and only once a frame has run.
    /// </summary>
    [Fact]
    public void The_density_component_writes_its_line_into_its_text()
    {
        Host.Engine.Screen.Dpi = 400f;
        var obj = new SceneObject("dp");
        var mesh = obj.AddComponent<TextMesh>();
        obj.AddComponent<DPUtil>();
        Host.Step();
        Assert.Equal("DP=2 Screen.dpi=400", mesh.Text);
    }
}
