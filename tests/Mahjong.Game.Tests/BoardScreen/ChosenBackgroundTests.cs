/*
 * Checks how the backdrop fills the camera's view with a chosen picture, with the scene's own
 * picture or with the random one of the board. Each test gets a fresh headless host and an
 * orthographic camera, builds the backdrop and the settings as scene objects, and steps the host
 * once after each change so that the backdrop can lay itself out. The outcome is read from the
 * SpriteRenderers below the backdrop, one for each copy. The host is disposed after each test.
 */
using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;

namespace Mahjong.Game.Tests.BoardScreen;

public sealed class ChosenBackgroundTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Camera _camera;

    public ChosenBackgroundTests()
    {
        _host = new HeadlessHost();
        var camera = new SceneObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        // The camera stands away from the origin, so a backdrop that ignored its position would
        // leave part of the view bare.
        camera.Transform.Position = new Vector3(3f, -2f, -500f);
        _camera = camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10f });
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// The repeat counts copies down the view. At 390 by 844 the view is 20 high and about 9.2
    /// wide; with a repeat of 2 a copy is 10 high and about 17.8 wide, so one across is enough. A
    /// repeat of 0 counts as 1, and 500 is cut to the maximum.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Layouts => new()
    {
        // screen width, height, repeat, copies across, copies down
        { 1280, 720, 1, 1, 1 },
        { 1280, 720, 3, 3, 3 },
        { 390, 844, 1, 1, 1 },
        { 390, 844, 2, 1, 2 },
        { 2560, 720, 1, 1, 1 },
        { 1280, 720, 0, 1, 1 },
        { 1280, 720, 500, ChosenBackground.MAX_TILING_REPEAT, ChosenBackground.MAX_TILING_REPEAT },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_chosen_picture_repeats_as_asked_and_covers_the_whole_view(int width, int height, int repeat, int across, int down)
    {
        _host.Engine.Screen.SetSize(width, height);
        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        settings.backgroundTexture = new Texture2D("ab_background/background_4.png", 960, 540);
        settings.backgroundTilingRepeat = repeat;
        var backdrop = new SceneObject("BackgroundPlane").AddComponent<ChosenBackground>();
        _host.Step();

        var copies = backdrop.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(across * down, copies.Length);
        Assert.All(copies, c => Assert.Equal(("ab_background/background_4.png", ChosenBackground.SORTING_ORDER), (c.Sprite!.TextureId, c.SortingOrder)));
        var bounds = copies.Select(c => c.Bounds).ToList();
        var min = new Vector2(bounds.Min(b => b.Min.X), bounds.Min(b => b.Min.Y));
        var max = new Vector2(bounds.Max(b => b.Max.X), bounds.Max(b => b.Max.Y));
        // Half the view in world units: the orthographic size is half the height, and the aspect
        // turns it into half the width. The copies together must reach these edges on all sides.
        var half = new Vector2(_camera.OrthographicSize * _camera.Aspect, _camera.OrthographicSize);
        var centre = new Vector2(3f, -2f);
        Assert.True(min.X <= centre.X - half.X + 0.01f && min.Y <= centre.Y - half.Y + 0.01f, $"starts at {min}");
        Assert.True(max.X >= centre.X + half.X - 0.01f && max.Y >= centre.Y + half.Y - 0.01f, $"ends at {max}");
    }

    [Fact]
    public void The_scene_picture_stands_until_a_choice_and_a_new_choice_or_view_is_laid_out_again()
    {
        var backdrop = new SceneObject("BackgroundPlane").AddComponent<ChosenBackground>();
        backdrop.defaultTexture = new Texture2D("scene", 960, 540);
        _host.Step();
        Assert.Equal(["scene"], Shown(backdrop));

        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        settings.backgroundTexture = new Texture2D("chosen", 960, 540);
        settings.backgroundTilingRepeat = 2;
        _host.Step();
        // Two copies across and two down replace the scene's picture.
        Assert.Equal(Enumerable.Repeat("chosen", 4), Shown(backdrop));

        settings.backgroundTilingRepeat = 1;
        _host.Step();
        // Going back to one must also remove the three copies no longer needed.
        Assert.Equal(["chosen"], Shown(backdrop));

        _camera.OrthographicSize = 20f;
        _host.Step();
        // The doubled orthographic size makes the view 40 high, and the single copy has to grow
        // with it although the settings are unchanged.
        Assert.True(backdrop.GetComponentInChildren<SpriteRenderer>()!.Bounds.Size.Y >= 40f - 0.01f);

        backdrop.defaultTexture = null;
        settings.backgroundTexture = null;
        _host.Step();
        // With neither a choice nor a scene picture, no earlier copy may stay behind.
        Assert.Empty(Shown(backdrop));
    }

    [Fact]
    public void On_the_board_the_random_picture_keeps_its_mirroring_until_a_stored_choice_whose_copies_share_its_tint()
    {
        var picture = new SceneObject("Background").AddComponent<SpriteRenderer>();
        picture.Sprite = Sprite.WholeTexture("drawn", "ab_background/background_9.png", 960, 540, 1f);
        // A negative width scale mirrors the picture.
        picture.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var backdrop = new SceneObject("BackgroundPlane").AddComponent<ChosenBackground>();
        picture.SceneObject.SetParent(backdrop.SceneObject, false);
        backdrop.picture = picture;
        backdrop.defaultTexture = new Texture2D("scene", 960, 540);
        var settings = new SceneObject("CurrentGameSettings").AddComponent<CurrentGameSettings>();
        // The chooser takes a picture into the settings when it opens: no choice until one is stored.
        settings.backgroundTexture = new Texture2D("chosen", 960, 540);
        settings.backgroundTilingRepeat = 2;
        _host.Step();
        // The settings hold a texture, but no button name is stored yet, so the random picture
        // stays as it was, mirroring included.
        Assert.Equal(["ab_background/background_9.png"], Shown(backdrop));
        Assert.True(picture.Transform.LocalScale.X < 0f);

        // The stored name is what turns the texture in the settings into a choice.
        Mahjong.Game.Progress.LevelManager.SetString(CurrentGameSettings.KEY_BACKGROUND_TEXTURE_BUTTON_NAME, "BackgroundButton3");
        picture.Material.SetFloat(Engine.Rendering.MaterialLook.BrightnessProperty, 0.5f);
        _host.Step();

        Assert.Equal(Enumerable.Repeat("chosen", 4), Shown(backdrop));
        Assert.True(picture.Transform.LocalScale.X > 0f);
        // The copies must hold the very material of the picture, not an equal one, so that the
        // brightness set on it applies to all four.
        Assert.All(backdrop.GetComponentsInChildren<SpriteRenderer>(), c => Assert.Same(picture.SharedMaterial, c.SharedMaterial));
    }

    /// <summary>
    /// Gives one texture name for each renderer below the backdrop, so a comparison checks the
    /// number of copies as well as the picture.
    /// </summary>
    private static string[] Shown(ChosenBackground backdrop) =>
        [.. backdrop.GetComponentsInChildren<SpriteRenderer>().Select(c => c.Sprite!.TextureId)];
}
