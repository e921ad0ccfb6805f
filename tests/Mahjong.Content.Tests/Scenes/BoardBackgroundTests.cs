/*
 * Starts boards in a headless host and reads the background from the scene: the sprite's texture,
 * the sign of its horizontal scale, and the floats on its material. Tests first set
 * BackgroundRandomizer's static index and flip or the stored settings, then call StartBoard, since
 * the picture is settled while the board starts. Those statics outlive a scene, which is how a
 * restart can keep its picture while the next board clears them and draws again. Shown, Tint and
 * Copies look the objects up afresh on each call, so they stay valid after a reload.
 */
using Mahjong.Content.Art;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.Rendering;
using Mahjong.Game.AudioFx;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Progress;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>The picture behind the board: which one, mirrored or not, how the background saturation tints it, and what a restart, the next board and a bad bundle do to it.</summary>
public sealed class BoardBackgroundTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CurrentGameSettings _settings;
    /// <summary>
    /// Set only by the bundle test. It is kept in a field so that Dispose removes the folder even
    /// when an assertion fails.
    /// </summary>
    private string? _folder;

    public BoardBackgroundTests()
    {
        // A fixed seed makes the drawn pictures the same on each run.
        _host = new HeadlessHost(new EngineSettings { RandomSeed = 7 });
        _settings = GameContent.Register(_host.Engine);
    }

    public void Dispose()
    {
        // The host goes first, so the folder is not deleted while the engine still uses it as its
        // streaming assets.
        _host.Dispose();
        if (_folder is not null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows show the order of choice: a chosen background beats the kept index, level 1 shows
    /// picture 8 whatever was kept, and otherwise kept index 3 gives picture 4. Saturation 50 is
    /// the plain picture. Below it brightness falls towards 0.2, so 25 gives 0.6; above it
    /// saturation climbs to 2 at 75, then drops back to 1 at 100 while the hue shifts.
    /// </summary>
    public static TheoryData<int, int, bool, string, float, int, bool, string> Cases => new()
    {
        // level, background index and mirroring kept from before (-1: none yet), stored chosen background ("": none),
        // background saturation, picture shown (0: the one drawn), mirrored, the tint once faded in (hue, saturation, brightness; "": plain)
        { 1, 3, true, "", 50f, 8, false, "" },
        { 1, -1, true, "", 0f, 8, false, "0 1 0.2" },
        { 42, 3, true, "", 0f, 4, true, "0 1 0.2" },
        { 42, 3, false, "", 25f, 4, false, "0 1 0.6" },
        { 42, 3, false, "", 75f, 4, false, "0 2 1" },
        { 42, 3, true, "", 90f, 4, true, "9 1.4 1" },
        { 42, -1, false, "", 100f, 0, false, "45 1 1" },
        { 42, 3, true, "BackgroundButton5", 0f, 5, false, "0 1 0.2" },
        { 42, 3, true, "BackgroundButton5", 50f, 5, false, "" },
        { 42, 3, true, "BackgroundButton5", 100f, 5, false, "45 1 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_board_shows_its_picture_mirrored_or_not_and_fades_the_tint_in_from_neutral(
        int level, int keptIndex, bool keptFlip, string chosen, float saturation, int picture, bool mirrored, string tint)
    {
        BackgroundRandomizer.bgrIndex = keptIndex;
        BackgroundRandomizer.bgrShouldFlip = keptFlip;
        if (chosen != "")
        {
            // The choice is put both in the live settings object and in the stored string, so the
            // two agree when the board starts.
            _settings.backgroundTextureButtonName = chosen;
            LevelManager.SetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME, chosen);
        }
        LevelManager.SetFloat(SaveManager.KEY_BGR_SATURATION, saturation);

        StartBoard(level);

        // Indexes start at 0 and picture numbers at 1. For a drawn picture the expected number and
        // mirroring are taken from the randomizer itself, so that row checks that the scene agrees
        // with the draw.
        var drawn = picture == 0 ? BackgroundRandomizer.bgrIndex + 1 : picture;
        Assert.InRange(BackgroundRandomizer.bgrIndex, 0, BackgroundBundle.Count - 1);
        Assert.Equal((Picture(drawn), mirrored || (picture == 0 && BackgroundRandomizer.bgrShouldFlip)), Shown());
        // One frame after the start the tint is still neutral, or not written at all when the
        // plain picture is expected.
        Assert.Equal(tint == "" ? "" : "0 1 1", Tint());

        // The fade must still be under way after 2.5 seconds and finished by 5.1, so a change to
        // its length has to stay between those times.
        _host.RunFor(2.5f);
        if (tint != "")
        {
            Assert.NotEqual(tint, Tint());
        }
        _host.RunFor(2.6f);

        Assert.Equal(tint, Tint());
        Assert.Equal(tint == "" ? "BackgroundPlain" : "BackgroundHSV (Instance)", Renderer().SharedMaterial!.Name);
        // The copies share one material with the main renderer, so a single write tints them
        // together and no seam shows.
        Assert.All(Copies(), c => Assert.Same(Renderer().SharedMaterial, c.SharedMaterial));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_slider_tints_at_once_stopping_the_fade_and_a_reset_gives_the_plain_picture()
    {
        LevelManager.SetFloat(SaveManager.KEY_BGR_SATURATION, 70f);
        StartBoard(42);
        var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
        // One second in, the fade towards 70 is still running, so the slider has something to
        // interrupt.
        _host.RunFor(1f);

        board.OnBgrSaturationChanged(60f);
        // Between 50 and 75 the saturation is 1 + (value - 50) / 25, so 60 gives 1.4 and 70 gives
        // 1.8. Waiting 5 seconds more would expose a fade that was still writing its own values.
        Assert.Equal("0 1.4 1", Tint());
        _host.RunFor(5f);
        Assert.Equal("0 1.4 1", Tint());

        board.OnBgrSaturationChanged(70f);
        Assert.Equal("0 1.8 1", Tint());
        Assert.Equal(70f, LevelManager.GetFloat(SaveManager.KEY_BGR_SATURATION, 0f));

        board.ResetSaturation();
        Assert.Equal(("BackgroundPlain", ""), (Renderer().SharedMaterial!.Name, Tint()));
    }

    [Fact]
    public void A_restart_keeps_the_picture_and_the_next_board_draws_anew()
    {
        StartBoard(42);
        var first = (BackgroundRandomizer.bgrIndex, Shown());

        SceneObject.FindObjectOfType<BoardScreenController>()!.OnRestartButtonClicked();
        _host.WaitUntil("the restarted board", () => IsBoardUp(), 2000);
        Assert.Equal(first, (BackgroundRandomizer.bgrIndex, Shown()));

        var seen = new HashSet<string> { first.Item2.Picture };
        for (var next = 0; next < 3; next++)
        {
            SceneObject.FindObjectOfType<BoardScreenController>()!.GoToNextBoard();
            // The index and the cached template are cleared within the call itself, before the
            // next board exists, so it cannot pick up the old picture.
            Assert.Equal(-1, BackgroundRandomizer.bgrIndex);
            Assert.Null(BackgroundRandomizer.cachedBackgroundTemplate);
            _host.WaitUntil("the next board", () => IsBoardUp(), 2000);
            Assert.Equal(Picture(BackgroundRandomizer.bgrIndex + 1), Shown().Picture);
            seen.Add(Shown().Picture);
        }
        // With the first board this covers four draws. It asks only for some variety, as the test
        // below covers neighbouring draws.
        Assert.True(seen.Count > 1, "four boards all drew " + string.Join(",", seen));
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void A_randomizer_that_always_draws_anew_never_shows_the_same_picture_twice_in_a_row()
    {
        Assert.True(GameContent.SelectLevel(_settings, 42));
        var drawn = new List<int>();
        for (var start = 0; start < 8; start++)
        {
            _host.LoadScene(GameScene.Name);
            // The flag is set after the load but before the first step, because the picture is
            // drawn in that step. The last index stays in the static, which lets each draw avoid
            // the one before it.
            SceneObject.FindObjectOfType<BackgroundRandomizer>()!.shouldUseNewBgr = true;
            _host.Step();
            drawn.Add(BackgroundRandomizer.bgrIndex);
            Assert.Equal(Picture(BackgroundRandomizer.bgrIndex + 1), Shown().Picture);
        }
        // Eight starts give seven neighbouring pairs. A picture may come back later, just not
        // directly after itself.
        Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    /// <summary>
    /// An empty array means that no bundle file is written at all; the other row is written as the
    /// file's whole content.
    /// </summary>
    public static TheoryData<byte[], string> BadBundles => new()
    {
        { [], "cannot read" },
        { [0x50, 0x4b, 0x03, 0x04, 1, 2, 3], "is not a readable bundle" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_missing_or_damaged_bundle_is_reported_once_a_board_start_and_the_scenes_own_picture_stays(byte[] bundle, string reason)
    {
        _folder = Path.Combine(Path.GetTempPath(), "mahjong-backgrounds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        if (bundle.Length > 0)
        {
            File.WriteAllBytes(Path.Combine(_folder, BackgroundBundle.BundleName), bundle);
        }
        // The game's streaming-assets folder, with a bad bundle or none.
        _host.Engine.Settings.StreamingAssetsPath = _folder;
        _host.AllowError(reason);
        _host.AllowError("BackgroundRandomizer Failed to load AssetBundle");
        StartBoard(42);
        var own = Shown();

        SceneObject.FindObjectOfType<BoardScreenController>()!.OnRestartButtonClicked();
        _host.WaitUntil("the restarted board", () => IsBoardUp(), 2000);

        Assert.Equal((Picture(1), false), own);
        Assert.Equal(own, Shown());
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Message.Contains(reason, StringComparison.Ordinal)));
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Message.StartsWith("BackgroundRandomizer Failed to load AssetBundle", StringComparison.Ordinal)));
        // Two starts with two messages each, the reason and the randomizer's own report, make
        // four. The total also rules out any other error.
        Assert.Equal(4, _host.Log.Errors.Count());
    }

    /// <summary>
    /// Steps a single frame only, so that callers can still see the tint before its fade has moved
    /// it.
    /// </summary>
    private void StartBoard(int level)
    {
        Assert.True(GameContent.SelectLevel(_settings, level));
        LoadingScreenController.nextSceneName = GameScene.Name;
        _host.LoadScene(GameScene.Name);
        _host.Step();
    }

    /// <summary>
    /// The old board can still be found while it is being unloaded, so a wait after a restart must
    /// not accept that one.
    /// </summary>
    private static bool IsBoardUp() =>
        SceneObject.FindObjectOfType<BoardScreenController>() is { isUnloading: false } board && !board.IsBuildingBoard();

    private static string Picture(int number) => "ab_background/" + BackgroundBundle.TemplateName(number) + ".png";

    private static SpriteRenderer Renderer() => SceneObject.FindObjectOfType<BackgroundPlane>()!.mySpriteRenderer!;

    private static SpriteRenderer[] Copies() => SceneObject.FindObjectOfType<ChosenBackground>()!.GetComponentsInChildren<SpriteRenderer>();

    /// <summary>
    /// Mirroring is done with a negative horizontal scale, so the texture stays the same either
    /// way.
    /// </summary>
    private static (string Picture, bool Mirrored) Shown() => (Renderer().Sprite!.TextureId, Renderer().Transform.LocalScale.X < 0f);

    // The three floats the plane writes, rounded; "" when it wrote none.
    private static string Tint()
    {
        var floats = Renderer().SharedMaterial!.Floats;
        return floats.TryGetValue(MaterialLook.HueProperty, out var hue)
            ? string.Join(" ", new[] { hue, floats[MaterialLook.SaturationProperty], floats[MaterialLook.BrightnessProperty] }.Select(v => MathF.Round(v, 3).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            : "";
    }
}
