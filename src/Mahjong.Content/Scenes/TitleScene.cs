using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Content.Templates;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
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
    ];

    /// <summary>
    /// On a worker at start-up, touching no engine: compiles the title's own types and makes the confirm dialogs'
    /// animations once, whose first making compiles the animation lists' code (a few milliseconds of the title's first frame).
    /// </summary>
    public static void WarmUp()
    {
        BoardWarmUp.PrepareTypes(FirstUseTypes());
        _ = UiAnimators.ConfirmDialog();
        _ = UiAnimators.BlackArea();
    }

    public static void Build(Scene scene)
    {
        var camera = new Camera { Orthographic = true, OrthographicSize = GameScene.BoardCameraSize };
        var backdrop = TileChoicePanels.Backdrop();
        backdrop.targetCamera = camera;
        var events = new UIEvents();
        var screen = new TitleScreenController { uiEvents = events };
        var boardText = new Text { Value = "", FontSize = 20, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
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
            new("ScreenController") { Components = { events, screen } },
        ];
        foreach (var root in roots)
        {
            root.Build();
        }
        var canvas = Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
            titleBoard,
            HelpBoardTemplate.Board(help),
            InfoBoardTemplate.Board(info),
            TitleOptionsBoard.Board(options, screen),
            jukebox).Build();
        // The shared dialogs, drawn over every board.
        events.exitConfirmDialog = TitlePromptTemplate.Prompt("ExitConfirmDialog", "Leave the game?", "Your progress is saved.",
            events.ExitConfirmDialogEvent, ("YesButton", "Leave"), ("NoButton", "Stay")).Build(canvas);
        // The backup prompt names the boards completed; its own template, shared with the help board's support panel.
        BackupPromptDialogTemplate.CreateFor(events);
        SupportPanelTemplate.CreateFor(events);
        events.acknowledgementDialog = TitlePromptTemplate.Prompt("AcknowledgementDialog", "Thanks",
            "The tile faces are drawn with the Noto CJK fonts, made by many hands and shared under the SIL Open Font License.",
            events.AcknowledgementDialogEvent, ("OkButton", "Close")).Build(canvas);
    }
}
