using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Screens.Backup;
using Mahjong.Game.Screens.LevelSelect;
using Mahjong.Game.UI;

namespace Mahjong.Content.Tests.Scenes;

/// <summary>
/// A player's walk from the first scene over every scene the catalog registers, by the game's own buttons and keys
/// fed through the engine's input: each step starts on a scene and must arrive at the next one named.
/// </summary>
public sealed class SceneWalkTests : IDisposable
{
    /// <summary>Registered scenes that no button or key of the live flow leads to, each with why.</summary>
    private static readonly Dictionary<string, string> Unreached = new()
    {
        [WinGameScene.Name] = "the older game-won screen: a won board shows its end-of-board dialog over the board instead",
    };

    private readonly HeadlessHost _host = new(new EngineSettings { RandomSeed = 1 }) { FrameDelta = 0.02f };
    private readonly List<string> _loaded = [];

    public SceneWalkTests()
    {
        _host.Engine.Screen.SetSize(1280, 720);
        GameContent.Register(_host.Engine);
        _host.Engine.Scenes.SceneLoaded += scene => _loaded.Add(scene.Name);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_registered_scene_is_reached_from_the_first_by_the_games_own_buttons_and_keys_or_is_listed_with_why()
    {
        _host.LoadScene(FirstScene.Name);
        Arrive(TitleScene.Name);

        // The title's achievements button; the achievements' back key.
        Walk(TitleScene.Name, () => Press("AchievementsIcon"), AchievementsScene.Name);
        Walk(AchievementsScene.Name, () => PressKey(KeyCode.Escape), TitleScene.Name);

        // Options, then its backup and restore button; the backup screen's exit button.
        Walk(TitleScene.Name, () =>
        {
            Press("OptionsIcon");
            Press("BackupAndRestoreButton");
        }, BackupScene.Name);
        Walk(BackupScene.Name, () => Press(Find<BackupScreenController>().exitButton!), TitleScene.Name);

        // Help opened three times, then options, shows the debug button; past the debug screen's password, its
        // tile-set check; the check's home button.
        Walk(TitleScene.Name, () =>
        {
            for (var i = 0; i < 3; i++)
            {
                Press("HelpButton");
                PressKey(KeyCode.Escape);
            }
            Press("OptionsIcon");
            Press("DebugIcon");
        }, DebugScene.Name);
        Walk(DebugScene.Name, () =>
        {
            var screen = Find<DebugScreenController>();
            Press(screen.debugCodeInputField!.SceneObject);
            _host.Engine.Input.FeedText(DebugGate.ENTRY_PASSWORD);
            _host.Step();
            Press(screen.debugCodeInputPanel!.GetComponentsInChildren<RectTransform>().Single(r => r.Name == "OkButton").SceneObject);
            Press("TileSetCheckButton");
        }, TileSetCheckScene.Name);
        Walk(TileSetCheckScene.Name, () => Press("HomeButton"), TitleScene.Name);

        // A first-time player's play starts the first board; the back key while it is built leaves for level selection,
        // where the first pack's second board is played.
        Walk(TitleScene.Name, () => Press("PlayButton"), GameScene.Name);
        Walk(GameScene.Name, () =>
        {
            Assert.True(Find<BoardScreenController>().IsBuildingBoard());
            PressKey(KeyCode.Escape);
        }, LevelSelectScene.Name);
        Walk(LevelSelectScene.Name, () =>
        {
            Press("Pack1");
            Press(Find<DynamicLevelSelectScreenController>().swipingPlane!.GetLevelButton(2)!.SceneObject);
        }, GameScene.Name);

        var registered = ContentCatalog.Scenes.Select(s => s.Name).ToHashSet();
        var reached = _loaded.ToHashSet();
        Assert.Empty(Unreached.Keys.Except(registered));
        Assert.Empty(Unreached.Keys.Intersect(reached));
        Assert.Equal(registered.Except(Unreached.Keys).Order(), reached.Order());
    }

    /// <summary>On <paramref name="from"/>, does what a player does there and waits for <paramref name="to"/>.</summary>
    private void Walk(string from, Action presses, string to)
    {
        Assert.Equal(from, _host.Engine.Scenes.ActiveSceneName);
        presses();
        Arrive(to);
    }

    private void Arrive(string scene)
    {
        _host.WaitUntil(scene, () => _host.Engine.Scenes.ActiveSceneName == scene, 3000);
        _host.Step(2);
    }

    private static T Find<T>() where T : Component =>
        SceneObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " on the scene.");

    private void Press(string name)
    {
        SceneObject? target = null;
        _host.WaitUntil(name + " showing", () => (target = SceneObject.Find(name)) is { ActiveInHierarchy: true }, 500);
        Press(target!);
    }

    /// <summary>
    /// A click on the object's centre: a rectangle of a screen canvas where it is, a world object where the camera
    /// shows it. A message showing at the bottom takes the clicks beneath it, so the player waits for it to go.
    /// </summary>
    private void Press(SceneObject target)
    {
        _host.WaitUntil("no message showing", () => Toast.instance is not { isShowing: true }, 1500);
        Vector2 at;
        if (target.GetComponent<RectTransform>() is { } rect && target.GetComponentInParent<Canvas>() is { RenderMode: RenderMode.ScreenSpaceOverlay })
        {
            var corners = new Vector3[4];
            rect.GetWorldCorners(corners);
            at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        }
        else
        {
            var point = Camera.Main!.WorldToScreenPoint(target.Transform.Position);
            at = new Vector2(point.X, point.Y);
        }
        _host.Engine.Input.FeedMouseMove(at);
        _host.Engine.Input.FeedMouseDown(0, at);
        _host.Step();
        _host.Engine.Input.FeedMouseUp(0, at);
        _host.RunFor(0.5f);
    }

    private void PressKey(KeyCode key)
    {
        _host.Engine.Input.FeedKeyDown(key);
        _host.Step();
        _host.Engine.Input.FeedKeyUp(key);
        _host.RunFor(0.5f);
    }
}
