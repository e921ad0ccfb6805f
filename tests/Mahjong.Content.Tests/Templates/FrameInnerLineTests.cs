using System.Numerics;
using Mahjong.Content.Scenes;
using Mahjong.Engine;
using Mahjong.Engine.Hosting;
using Mahjong.Engine.UI;
using Mahjong.Game.Board;
using Mahjong.Game.BoardScreen;
using Mahjong.Game.DebugTools;
using Mahjong.Game.Screens;
using Mahjong.Game.Screens.Backup;

namespace Mahjong.Content.Tests.Templates;

/// <summary>
/// Every dialog drawn in the gold frame keeps its texts, panels and buttons inside the frame's inner line, at the
/// screens the game is played on, as the engine lays them out.
/// </summary>
public sealed class FrameInnerLineTests : IDisposable
{
    private const string FramePicture = "UI/dialog_frame";
    private readonly HeadlessHost _host = new();

    private readonly CurrentGameSettings _settings;

    public FrameInnerLineTests() => _settings = GameContent.Register(_host.Engine);

    public void Dispose() => _host.Dispose();

    private const string LongMessage = "A message the game writes in here at run time, long enough to run across the whole width of its place.";

    private const string ShortTitle = "Something went wrong";

    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080), (390, 844), (844, 390)];

    private static readonly string[] Views =
    [
        .. ContentCatalog.Templates.Select(t => "template " + t.Name),
        "backup main", "backup with an earlier backup", "backup in progress", "backup done", "backup failed",
        "restore asked", "restore in progress", "restore done", "restore failed",
        "debug password", "debug board name", "debug test data", "debug confirmation",
        "board ZoomPopupDialog", "board WaitDialog", "board ShufflingDialog", "board EndLevelDialog", "board options",
        "title ExitConfirmDialog", "title AcknowledgementDialog", "levels " + LevelSelectOptionsBoard.ResetConfirmName,
    ];

    public static TheoryData<string, int, int> Cases
    {
        get
        {
            var cases = new TheoryData<string, int, int>();
            foreach (var view in Views)
            {
                foreach (var (width, height) in Sizes)
                {
                    cases.Add(view, width, height);
                }
            }
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Texts_panels_and_buttons_stay_inside_the_frames_inner_line(string view, int width, int height)
    {
        _host.Engine.Screen.SetSize(width, height);
        Open(view);
        _host.Step(3);

        var picture = ResourceRegistry.For(_host.Engine).Load<Sprite>(FramePicture)!.TextureId;
        // The stretched frames; a sliced frame's line keeps its width whatever the frame's size.
        var frames = SceneObject.FindObjectsOfType<Image>()
            .Where(i => i.SceneObject.ActiveInHierarchy && i.Sprite?.TextureId == picture && i.Type == ImageType.Simple).ToList();
        if (!view.StartsWith("template ", StringComparison.Ordinal))
        {
            Assert.NotEmpty(frames);
        }
        // A text the game fills in later is measured filled: a place of several lines with a long message across its
        // whole width, a one-line place (a title) with a short one.
        foreach (var text in frames.SelectMany(f => (f.SceneObject.Parent ?? f.SceneObject).GetComponentsInChildren<Text>())
            .Where(t => t.SceneObject.ActiveInHierarchy && t.Value.Length == 0))
        {
            text.Value = text.RectTransform.Rect.Height >= 2.5f * text.FontSize ? LongMessage : ShortTitle;
        }
        _host.Step();
        var crossings = frames.SelectMany(Crossings).ToList();
        Assert.True(crossings.Count == 0, $"{view} at {width}x{height}: " + string.Join("; ", crossings));
    }

    private void Open(string view)
    {
        if (view.StartsWith("template ", StringComparison.Ordinal))
        {
            var name = view["template ".Length..];
            if (LongLivedObjects.Table.SingleOrDefault(k => k.Name == name)?.Alive() is { } live)
            {
                SceneObject.Destroy(live.SceneObject);
                _host.Step();
            }
            var copy = SceneObject.Instantiate(ContentCatalog.LoadTemplate(_host.Engine, name)!);
            _host.Step(2);
            // Every part a controller shows later (a section, a step, an error) is shown at once: overlapping one
            // another, each must still keep inside the frame.
            foreach (var part in copy.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(r => r.SceneObject).Where(o => !o.ActiveSelf))
            {
                part.SetActive(true);
            }
            _host.Step(2);
            return;
        }
        if (view.StartsWith("board ", StringComparison.Ordinal))
        {
            Assert.True(GameContent.SelectLevel(_settings, 1));
            _host.LoadScene(GameScene.Name);
            _host.Step(2);
            if (view == "board options")
            {
                // As the board opens it: fitted to the screen and slid into its place, undo shown as after a move.
                var board = SceneObject.FindObjectOfType<BoardScreenController>()!;
                board.ShowOptionsBoard();
                _host.RunFor(OptionsBoardController.ShowSeconds + 0.5f);
                board.optionsDialogController!.undoButton!.SetActive(true);
                return;
            }
            var dialog = SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == view["board ".Length..]).SceneObject;
            dialog.SetActive(true);
            dialog.Transform.LocalPosition = Vector3.Zero;
            return;
        }
        if (view.StartsWith("title ", StringComparison.Ordinal) || view.StartsWith("levels ", StringComparison.Ordinal))
        {
            _host.LoadScene(view.StartsWith("title ", StringComparison.Ordinal) ? TitleScene.Name : LevelSelectScene.Name);
            _host.Step(2);
            var name = view[(view.IndexOf(' ', StringComparison.Ordinal) + 1)..];
            SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == name).SceneObject.SetActive(true);
            // The prompt grows in.
            _host.RunFor(1.5f);
            return;
        }
        if (view.StartsWith("debug ", StringComparison.Ordinal))
        {
            _host.LoadScene(DebugScene.Name);
            _host.Step(2);
            var debug = SceneObject.FindObjectOfType<DebugScreenController>()!;
            var panel = view switch
            {
                "debug password" => debug.debugCodeInputPanel!,
                "debug board name" => debug.debugBoardInputPanel!,
                "debug test data" => debug.testDataInputPanel!,
                _ => debug.debugConfirmationDialog!.SceneObject,
            };
            foreach (var other in new[] { debug.debugCodeInputPanel!, debug.debugBoardInputPanel!, debug.testDataInputPanel! })
            {
                other.SetActive(other == panel);
            }
            if (view == "debug confirmation")
            {
                debug.debugConfirmationDialog!.Show("Delete the SaveManager's main file and its backup?");
            }
            return;
        }
        _host.LoadScene(BackupScene.Name);
        _host.Step(2);
        var screen = SceneObject.FindObjectOfType<BackupScreenController>()!;
        switch (view)
        {
            case "backup with an earlier backup":
                Mahjong.Game.Progress.LevelManager.SetString("backupID", "Abc1234XyZ9");
                Mahjong.Game.Progress.LevelManager.SetString("backupDate", "September 30 2024");
                screen.GoBackToMainScreen();
                break;
            case "backup in progress":
                screen.OnBackupButtonClicked();
                screen.processingStepText!.Value = "20%";
                break;
            case "backup done":
                screen.OnBackupButtonClicked();
                screen.backupIDField!.SetValue("Abc1234XyZ9", false);
                screen.HideWaitScreenAfterBackup();
                break;
            case "backup failed":
                screen.OnBackupButtonClicked();
                screen.ShowBackupError("Could not reach the server. Please check your internet connection and try again.", " WWW the request timed out");
                break;
            case "restore asked":
                screen.OnRestoreButtonClicked();
                break;
            case "restore in progress":
                screen.OnRestoreButtonClicked();
                screen.restoreIDField!.SetValue("Abc1234XyZ9", false);
                screen.OnRestoreStep2ButtonClicked();
                screen.processingMessageText!.Value = "Restoring Metadata";
                screen.processingStepText!.Value = "40%";
                break;
            case "restore done":
                screen.OnRestoreButtonClicked();
                screen.restoreIDField!.SetValue("Abc1234XyZ9", false);
                screen.OnRestoreStep2ButtonClicked();
                screen.HideWaitScreenAfterRestore();
                break;
            case "restore failed":
                screen.OnRestoreButtonClicked();
                screen.restoreIDField!.SetValue("abc#1", false);
                screen.OnRestoreStep2ButtonClicked();
                break;
        }
        // Nothing the test opened may run on: its timed steps would reach for the server.
        screen.CancelInvoke();
    }

    /// <summary>
    /// What sits on the frame's edge by design, with what it holds: the end dialog's crown, its centre on the top edge,
    /// and the update dialog's round close button on the top right corner.
    /// </summary>
    private static readonly string[] OnTheEdge = ["Crown", "CloseButtonOnTopRight"];

    /// <summary>What inside the frame crosses its inner line: each drawn text's lines and each panel's and button's box.</summary>
    private static IEnumerable<string> Crossings(Image frame)
    {
        var frameRect = frame.RectTransform.GetWorldRect();
        var inside = FrameInnerLine.InsideInnerLine(frame.Sprite!);
        var scope = frame.SceneObject.Parent ?? frame.SceneObject;
        foreach (var graphic in scope.GetComponentsInChildren<Graphic>())
        {
            if (graphic == frame || OnEdge(graphic.SceneObject) || !graphic.SceneObject.ActiveInHierarchy || graphic.Color.A <= 0f || IsAncestor(graphic.SceneObject, frame.SceneObject))
            {
                continue;
            }
            var box = graphic is Text text ? Drawn(text) : graphic.RectTransform.GetWorldRect();
            if (box is not { } r || r.Width <= 0f || r.Height <= 0f)
            {
                continue;
            }
            // A graphic over the whole frame (the dimmed screen) or outside it is not the frame's content.
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            if (r.Width * r.Height >= frameRect.Width * frameRect.Height * 0.9f || !frameRect.Contains(centre))
            {
                continue;
            }
            // A little room around each box: a text or button that touches the line looks as if it crossed it.
            var room = frameRect.Width / 150f;
            var outside = FrameInnerLine.PixelsOf(inside, frameRect, Rect.FromMinMax(new(r.XMin - room, r.YMin - room), new(r.XMax + room, r.YMax + room)))
                .Count(p => !inside.Inside[p.X, p.Y]);
            if (outside > 0)
            {
                yield return $"{Path(graphic.SceneObject)} at {r} covers {outside} pixels of the line or beyond in the frame at {frameRect}";
            }
        }
    }

    private static bool OnEdge(SceneObject part) => OnTheEdge.Contains(part.Name) || (part.Parent is { } parent && OnEdge(parent));

    private static bool IsAncestor(SceneObject candidate, SceneObject of)
    {
        for (var o = of.Parent; o is not null; o = o.Parent)
        {
            if (o == candidate)
            {
                return true;
            }
        }
        return false;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    /// <summary>The box a text's lines are drawn in: its widest line and its lines' height, placed in its rectangle by its alignment.</summary>
    private static Rect? Drawn(Text text)
    {
        if (string.IsNullOrWhiteSpace(text.Value))
        {
            return null;
        }
        var local = text.RectTransform.Rect;
        var world = text.RectTransform.GetWorldRect();
        var scale = world.Width / local.Width;
        var width = MathF.Min(text.PreferredWidth, local.Width) * scale;
        var height = (text.VerticalOverflow == VerticalWrapMode.Overflow ? text.PreferredHeight : MathF.Min(text.PreferredHeight, local.Height)) * scale;
        var (column, row) = ((int)text.Alignment % 3, (int)text.Alignment / 3);
        var x = column switch { 0 => world.XMin, 1 => world.XMin + (world.Width - width) / 2f, _ => world.XMax - width };
        var y = row switch { 0 => world.YMax - height, 1 => world.YMin + (world.Height - height) / 2f, _ => world.YMin };
        return Rect.FromMinMax(new Vector2(x, y), new Vector2(x + width, y + height));
    }
}
