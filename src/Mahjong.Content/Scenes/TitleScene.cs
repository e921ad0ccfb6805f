using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.AudioFx.Effects;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Title;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The title screen: the player's chosen background behind the title board (title picture, fading tiles, the
/// menu), and the boards that take its place (how to play, about, options), with the shared confirm dialogs
/// (leaving, the backup prompt, the thanks) over them.
/// </summary>
public static class TitleScene
{
    public const string Name = BoardScreenController.TitleSceneName;

    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    /// <summary>
    /// The title's own types, which its build and first frame run for the first time in a run: compiled on a worker
    /// at start-up, they keep that frame short.
    /// </summary>
    public static IEnumerable<Type> FirstUseTypes() =>
    [
        typeof(TitleScene), typeof(TitleOptionsBoard), typeof(TitleLook), typeof(TitleBoardTemplate), typeof(HelpBoardTemplate),
        typeof(InfoBoardTemplate), typeof(TitlePromptTemplate), typeof(Node), typeof(RectPreset),
        typeof(TitleScreenController), typeof(TitleBoardController), typeof(TitleTileFader), typeof(HelpBoardController),
        typeof(InfoBoardController), typeof(OptionsBoardController), typeof(UIEvents), typeof(Game.BoardScreen.DialogKeys),
        typeof(OptionsBoardLook), typeof(ScreenSliderBar), typeof(ScreenSwitch), typeof(MusicJukeboxTemplate), typeof(MusicJukebox),
        typeof(Ui), typeof(DialogLook), typeof(UiAnimators), typeof(BackupPromptDialogTemplate), typeof(SupportPanelTemplate),
        typeof(ConfirmDialog), typeof(BlackArea), typeof(GenericButton), typeof(BackupPromptDialog), typeof(SupportPanel),
        typeof(VersionNumberText), typeof(ToggleButton), typeof(MusicJukeboxButton), typeof(CanvasTouch),
    ];

    /// <summary>
    /// On a worker at start-up, touching no engine of the game's: compiles the title's own types, then makes the
    /// scene's trees once as templates in an engine of its own, which runs for the first time (and off the title's
    /// first frame) the code that writes and builds them: that first run, not the build, is most of that frame.
    /// </summary>
    public static void WarmUp()
    {
        BoardWarmUp.PrepareTypes(FirstUseTypes());
        using var host = new HeadlessHost(new EngineSettings { RandomSeed = 1 }) { FailOnErrors = false };
        var trees = Trees();
        foreach (var tree in (Node[])[.. trees.Roots, trees.Canvas, trees.ExitPrompt, trees.Thanks])
        {
            tree.BuildTemplate();
        }
    }

    public static void Build(Scene scene)
    {
        var trees = Trees();
        foreach (var root in trees.Roots)
        {
            root.Build();
        }
        var canvas = trees.Canvas.Build();
        var events = trees.Events;
        // The shared dialogs, drawn over every board.
        events.exitConfirmDialog = trees.ExitPrompt.Build(canvas);
        // The backup prompt names the boards completed; its own template, shared with the help board's support panel.
        BackupPromptDialogTemplate.CreateFor(events);
        SupportPanelTemplate.CreateFor(events);
        events.acknowledgementDialog = trees.Thanks.Build(canvas);
    }

    private const string CoverTexture = "Title/cover";

    // Back to the menu the boards change behind a cover that dims the backdrop and lifts as the menu returns, so
    // the moment the menu cannot be pressed shows. It waits inactive: a fader takes its colour at its first frame.
    private static Node FadeCover(TitleScreenController screen)
    {
        var registry = ResourceRegistry.For(EngineRuntime.Current);
        if (registry.GetTexture(CoverTexture) is null)
        {
            registry.RegisterTexture(CoverTexture, () => new Texture(CoverTexture, 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray()));
        }
        var picture = new SpriteRenderer { Sprite = Sprite.WholeTexture("cover", CoverTexture, 4, 4, 1f), Color = Color.Clear, SortingOrder = 1000 };
        screen.spriteFaderScript = new SpriteFaderScript { targetColor = new Color(0.02f, 0.04f, 0.08f, 0.55f), tweenDuration = 0.2f, delayInBetween = 0.05f };
        return new Node("FadeCover")
        {
            Active = false,
            Position = new Vector3(0f, 0f, 50f),
            Scale = new Vector3(100f, 100f, 1f),
            Components = { picture, screen.spriteFaderScript },
        };
    }

    /// <summary>The scene's trees and controllers, wired together and not yet built.</summary>
    private static (Node[] Roots, Node Canvas, Node ExitPrompt, Node Thanks, UIEvents Events) Trees()
    {
        var camera = new Camera { Orthographic = true, OrthographicSize = GameScene.BoardCameraSize };
        var backdrop = TileChoicePanels.Backdrop();
        backdrop.targetCamera = camera;
        var events = new UIEvents();
        var screen = new TitleScreenController { uiEvents = events };
        var boardText = new Text { Value = "", FontSize = 22, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
        var title = new TitleBoardController { screenController = screen };
        var help = new HelpBoardController { screenController = screen, uiEvents = events };
        var info = new InfoBoardController { parentScreenController = screen };
        var options = new OptionsBoardController();
        screen.titleBoardController = title;
        screen.helpBoardController = help;
        screen.infoBoardController = info;
        screen.optionsDialogController = options;
        screen.boardText = boardText;
        var titleBoard = TitleBoardTemplate.Board(title, screen, boardText, out screen.playButton);
        // The jukebox the options board opens; the title has no background sounds of its own to switch.
        var jukebox = MusicJukeboxTemplate.Dialog(screen.HideMusicJukebox, null, null);
        screen.musicJukeboxDialog = jukebox.Components.OfType<MusicJukebox>().Single();
        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { camera } },
            new("BackgroundPlane") { Position = new Vector3(0f, 0f, 100f), Components = { backdrop } },
            FadeCover(screen),
            new("ScreenController") { Components = { events, screen } },
        ];
        var canvas = Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
            titleBoard,
            HelpBoardTemplate.Board(help),
            InfoBoardTemplate.Board(info),
            TitleOptionsBoard.Board(options, screen),
            jukebox);
        var exit = TitlePromptTemplate.Prompt("ExitConfirmDialog", "Leave the game?", "Your progress is saved.",
            events.ExitConfirmDialogEvent, ("YesButton", "Leave"), ("NoButton", "Stay"));
        var thanks = TitlePromptTemplate.Prompt("AcknowledgementDialog", "Thanks",
            "The tile faces are drawn with the Noto CJK fonts, made by many hands and shared under the SIL Open Font License.",
            events.AcknowledgementDialogEvent, ("OkButton", "Close"));
        return (roots, canvas, exit, thanks, events);
    }
}
