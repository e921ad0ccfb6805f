/*
 * Builds the achievements screen as node trees and turns each stored achievement key into a
 * component with its rule, title and picture. Build(Scene) makes the components from the keys,
 * then passes the list and one node per component to the other Build. That one creates the
 * components that refer to each other, lays them out in nodes, builds the roots in order, and then
 * hands the controller and the row template the scene objects that exist only after building. Row
 * describes a single inactive row, which the controller receives as its list item prefab.
 * Achievement reads numbers out of the identifier by pattern, falls back to a fixed set of
 * identifiers, and throws on one it doesn't know.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Progress;
using Mahjong.Game.Screens.Achievements;
using Mahjong.Game.UI;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The achievements screen: under a bar with the back button and the screen's name, a scrolling column of
/// rows, one per achievement in the order of the stored keys, and a loading cover over the column while the
/// per-board data is read.
/// </summary>
public static partial class AchievementsScene
{
    public const string Name = AchievementsScreenController.SceneName;

    /// <summary>
    /// The name in the list is that of the root node carrying the controller in Build; change the
    /// two together.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    /// <summary>
    /// Used twice, for the header and for ListRect, so the two meet without a gap. ListRect is
    /// stretched over the full height, made 112 shorter and moved down by 56, half of that: its top
    /// edge drops by 112 while its bottom edge stays at the foot of the screen.
    /// </summary>
    private const float HeaderHeight = 112f;
    /// <summary>
    /// The bands inside a row are placed by fractions of this height. At 104 the title spans about
    /// 39 to 99 from the bottom (0.66 of the height, 60 tall) and the bar about 13 to 29 (0.2, 16
    /// tall). A much lower row makes the two overlap.
    /// </summary>
    private const float RowHeight = 104f;

    // Between the header and the foot of the screen, a margin either side.
    private static readonly RectPreset ListRect =
        new(new Vector2(0.05f, 0f), new Vector2(0.95f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -HeaderHeight / 2f), new Vector2(0f, -HeaderHeight));

    /// <summary>
    /// Shared by the rows and the header bar, so a change shows in both.
    /// </summary>
    private static readonly Color RowColor = new(0.05f, 0.22f, 0.14f, 0.92f);
    private static readonly Color ListColor = new(0f, 0f, 0f, 0.35f);
    private static readonly Color TrackColor = new(0.02f, 0.1f, 0.06f, 1f);
    /// <summary>
    /// Colours the screen's title and the percent as well as the filled part of the bar.
    /// </summary>
    private static readonly Color FillColor = new(0.95f, 0.82f, 0.45f);
    private static readonly Color Cream = new(0.98f, 0.95f, 0.86f);

    public static void Build(Scene scene)
    {
        // Cuts the storage prefix off each key, because Achievement matches the bare identifier.
        // ToList matters: the next line goes through the sequence twice, and without it each pass
        // would create its own components, so the list would hold different objects from the ones
        // placed in the scene.
        var shipped = SaveManager.KEY_ACHIEVEMENTS_ARRAY.Select(key => Achievement(key[MahjongAchievement.KEY_PREFIX.Length..])).ToList();
        // The list and the nodes share the same component instances. Each node is named after its
        // achievement's identifier, which Achievement has already set.
        Build([.. shipped], shipped.Select(a => new Node(a.id) { Components = { a } }));
    }

    /// <summary>The screen over the achievements <paramref name="list"/> names, whose objects <paramref name="achievementNodes"/> build.</summary>
    internal static void Build(List<MahjongAchievement?> list, IEnumerable<Node> achievementNodes)
    {
        var camera = new Camera { Orthographic = true, OrthographicSize = GameScene.BoardCameraSize };
        var backdrop = TileChoicePanels.Backdrop();
        backdrop.targetCamera = camera;
        var achievements = new MahjongAchievements { achievements = list };

        // Anchored and pivoted at the top edge, so the column keeps its top in place and grows
        // downwards. Its height starts at zero and comes from the ContentSizeFitter on the same
        // node, its width from the anchors.
        var content = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero };
        // Refers to the same RectTransform that is placed on the Content node below; a separate
        // instance there would leave the view scrolling something that isn't on screen.
        var view = new ScrollRect { Horizontal = false, Content = content };
        // Created ahead of the nodes since both the controller and Row need it: the controller
        // takes it as the prefab, and Row fills in its icon, texts and bar.
        var row = new MahjongAchievementListItem();
        // Made here and not in Row, because this method needs the medal and the loading mark again
        // after building, to read their scene objects.
        var medal = new Image { Sprite = Picture("medal"), PreserveAspect = true, RaycastTarget = false };
        var loading = new Image { Sprite = Picture("loader"), PreserveAspect = true, RaycastTarget = false };
        var footerText = new Text { Value = "Every board you win brings the next achievement closer.", FontSize = 24, Color = Cream, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
        var footer = new Node("Footer") { Rect = new RectPreset(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 88f)), Components = { footerText } };
        // Has two uses: it lets presses through the cover to the list, and it is the handle by
        // which the loader's scene object is found after the build.
        var cover = new CanvasGroup { BlocksRaycasts = false };
        // Over the list only: the back button stays in sight and in reach.
        var loader = new Node("Loader")
        {
            Rect = ListRect,
            Components = { new Image { Color = LoadingLook.Backdrop with { A = 0.9f }, RaycastTarget = false }, cover },
            Children =
            {
                new Node("Spinner") { Rect = RectPreset.Centre(new Vector2(96f, 96f), new Vector2(0f, 40f)), Components = { new Image { Sprite = Picture("loader"), RaycastTarget = false }, new Spinner() } },
                Ui.Text("Text", "Counting your boards…", RectPreset.Centre(new Vector2(600f, 48f), new Vector2(0f, -40f)), 28, color: Cream),
            },
        };
        // These four are plain component references, so they can be set before anything is built.
        // The loader and the footer are scene objects and have to wait until after the loop below.
        var screen = new AchievementsScreenController { achievements = achievements, listContent = content, listItemPrefab = row, scrollView = view };
        // Made after the controller because it binds the controller's handler. It starts 24 from
        // the left edge and is 132 wide, so it ends at 156; the title gives up 172 on each side
        // (344 in all), which leaves 16 between them. Widen the button and the title's inset has
        // to grow too.
        var exit = Ui.Button(AchievementsScreenController.ExitButtonName, "Back",
            new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(132f, 64f)),
            screen.OnExitButtonClicked, 26);

        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { camera } },
            new("BackgroundPlane") { Position = new Vector3(0f, 0f, 100f), Components = { backdrop } },
            // Before the screen: the achievements' first frames come first, as the screen expects.
            new("Achievements") { Components = { achievements }, Children = [.. achievementNodes] },
            new("ScreenController") { Components = { screen } },
            Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
                new Node("Header")
                {
                    Rect = RectPreset.Top(HeaderHeight),
                    Components = { new Image { Color = RowColor, RaycastTarget = false } },
                    Children =
                    {
                        // Clear of the back button on either side, so that the name stays centred.
                        Ui.Text("Title", "Achievements", new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-344f, 0f)), 40, color: FillColor),
                        exit,
                    },
                },
                new Node("List")
                {
                    Rect = ListRect,
                    Components = { new Image { Color = ListColor }, new RectMask(), view },
                    Children =
                    {
                        new Node("Content")
                        {
                            // The layout group stacks the children and sets their width, and the
                            // fitter makes the column as tall as their sum. Two rows of 104 and
                            // the footer of 88, with two gaps of 10 and 12 of padding at each end,
                            // come to 340. Without the fitter the column would stay at zero height
                            // and the view would have nothing to scroll.
                            Components =
                            {
                                content,
                                new VerticalLayoutGroup { Spacing = 10f, Padding = new RectOffset(12, 12, 12, 12), ChildControlWidth = true, ChildForceExpandWidth = true },
                                new ContentSizeFitter { VerticalFit = FitMode.PreferredSize },
                            },
                            Children = { Row(row, medal, loading), footer },
                        },
                    },
                },
                loader),
        ];
        // Goes through the array in order, which is what puts the achievements ahead of the
        // controller.
        foreach (var root in roots)
        {
            root.Build();
        }
        // Read after the loop, since a component has its scene object only once its node is built.
        screen.loader = cover.SceneObject;
        screen.footer = footerText.SceneObject;
        row.medal = medal.SceneObject;
        row.loaderAnimation = loading.SceneObject;
    }

    /// <summary>The row template: picture, title and bar on the left, the percent, the loading mark or the medal on the right.</summary>
    private static Node Row(MahjongAchievementListItem row, Image medal, Image loading)
    {
        var icon = new Image { Sprite = Picture("star_empty"), PreserveAspect = true, RaycastTarget = false };
        var title = new Text { Value = "", FontSize = 24, FontStyle = FontStyle.Bold, Color = Cream, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false };
        var percent = new Text { Value = "", FontSize = 30, FontStyle = FontStyle.Bold, Color = FillColor, Alignment = TextAnchor.MiddleRight, RaycastTarget = false };
        // The scale ends at 100, so the bar takes the same figure as the percent text. Both
        // anchors of the fill start at x = 0, which gives it no width until a value is set. The
        // player can't drag it.
        var bar = new Slider
        {
            Interactable = false,
            MaxValue = 100f,
            FillRect = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0f, 1f), SizeDelta = Vector2.Zero },
        };
        // Serves as anchor and pivot, so offsets count inwards from the row's right edge. The
        // percent, the medal and the loading mark overlap there: the medal spans 16 to 100 and the
        // mark 32 to 84, both centred 58 from the edge.
        var right = new Vector2(1f, 0.5f);
        row.icon = icon;
        row.titleText = title;
        row.percentText = percent;
        row.progressBar = bar;
        // Inactive, so the template itself doesn't show in the list. Its width is zero here
        // because the column's layout group sets it; the height is its own.
        var node = new Node("AchievementRow")
        {
            Active = false,
            Rect = new RectPreset(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, RowHeight)),
            Components = { new Image { Color = RowColor }, row },
            Children =
            {
                new Node("Icon")
                {
                    // Ends at 92 from the left (16 plus 76), which leaves 16 before the title and
                    // the bar begin at 108.
                    Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(76f, 76f)),
                    Components = { icon },
                },
                // Room for a title of two lines above the bar.
                new Node("Title") { Rect = Band(0.66f, 60f), Components = { title } },
                new Node("ProgressBar")
                {
                    Rect = Band(0.2f, 16f),
                    Components = { new Image { Color = TrackColor, RaycastTarget = false }, bar },
                    Children =
                    {
                        new Node("FillArea")
                        {
                            Rect = RectPreset.Stretch(2f),
                            Children = { new Node("Fill") { Components = { bar.FillRect!, new Image { Color = FillColor, RaycastTarget = false } } } },
                        },
                    },
                },
                new Node("PercentText")
                {
                    Rect = new RectPreset(right, right, right, new Vector2(-20f, 0f), new Vector2(112f, 56f)),
                    Components = { percent },
                },
                new Node("Medal") { Rect = new RectPreset(right, right, right, new Vector2(-16f, 0f), new Vector2(84f, 84f)), Components = { medal } },
                // Pivoted at its centre, so that it turns in place.
                new Node("LoaderAnimation") { Rect = new RectPreset(right, right, new Vector2(0.5f, 0.5f), new Vector2(-58f, 0f), new Vector2(52f, 52f)), Components = { loading, new Spinner() } },
            },
        };
        return node;
    }

    // A band across the row between the picture and the percent, centred at that height.
    private static RectPreset Band(float y, float height)
    {
        // The right inset clears the percent's box, which reaches 132 in from the edge (20 plus
        // 112).
        const float left = 108f, right = 136f;
        // The anchors span the whole row, so the size is what to take off it and the offset makes
        // up for the unequal insets. In a row 600 wide the band is 600 - 244 = 356 wide with its
        // centre at 300 - 14 = 286, and so runs from 108 to 464.
        return new RectPreset(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, 0.5f), new Vector2((left - right) / 2f, 0f), new Vector2(-(left + right), height));
    }

    /// <summary>The achievement an identifier names: its rule and thresholds, its title and its picture.</summary>
    internal static MahjongAchievement Achievement(string id)
    {
        MahjongAchievement achievement;
        string title, picture;
        if (Count(id, FinishPattern()) is { } boards)
        {
            // "a_finish1" has a title of its own; "a_finish1000" becomes "Finish 1,000 boards" and
            // is the lowest count to get the crown.
            achievement = new Achievement_CompletedXBoards { requiredNumberOfBoards = boards };
            title = boards == 1 ? "Finish your first board" : "Finish " + Number(boards) + " boards";
            picture = boards >= 1000 ? "crown" : "stat_won";
        }
        else if (TimedPattern().Match(id) is { Success: true } timed)
        {
            // The pattern admits digits only, so parsing can fail only on a number too large for
            // an int, with an OverflowException. "a_finish10in5m" gives 10 boards and 5 minutes;
            // it can't be taken by the branch above, whose pattern must end after the first
            // number.
            var count = int.Parse(timed.Groups[1].Value, CultureInfo.InvariantCulture);
            var minutes = int.Parse(timed.Groups[2].Value, CultureInfo.InvariantCulture);
            achievement = new Achievement_CompletedXBoardsUnderYMinutes { requiredNumberOfBoards = count, requiredMinutes = minutes };
            title = "Finish " + Number(count) + " boards in under " + Number(minutes) + " minutes";
            picture = "stat_time";
        }
        else if (WithoutPattern().Match(id) is { Success: true } without)
        {
            // The last arm stands for "nodim", the one suffix left that the pattern lets through.
            // A new suffix added to the pattern without its own arm would silently become a
            // no-dimming achievement. The cast in the first arm gives the arms a common type.
            var count = int.Parse(without.Groups[1].Value, CultureInfo.InvariantCulture);
            (achievement, title, picture) = without.Groups[2].Value switch
            {
                "nohnt" => ((MahjongAchievement)new Achievement_BeatXBoardsWithNoHints { requiredNumberOfBoards = count }, "Win " + Number(count) + " boards without a hint", "icon_hint"),
                "nosfl" => (new Achievement_BeatXBoardsWithNoShuffles { requiredNumberOfBoards = count }, "Win " + Number(count) + " boards without a shuffle", "icon_shuffle"),
                _ => (new Achievement_BeatXBoardsWithNoDimming { requiredNumberOfBoards = count }, "Win " + Number(count) + " boards without marking tiles", "stat_played"),
            };
        }
        else
        {
            (achievement, title, picture) = id switch
            {
                "a_useHlp" => ((MahjongAchievement)new Achievement_OpenHelpScreen(), "Open the help screen", "icon_help"),
                "a_useHint" => (new Achievement_FoundHintFeature(), "Ask for a hint", "icon_hint"),
                "a_useShuffle" => (new Achievement_FoundShuffleFeature(), "Shuffle the tiles", "icon_shuffle"),
                "a_useDim" => (new Achievement_FoundDimFeature(), "Mark the free tiles", "stat_played"),
                "a_useRot" => (new Achievement_FoundRotateFeature(), "Turn the board around", "icon_rotate"),
                "a_useSwapTileSet" => (new Achievement_FoundSwapTileSetFeature(), "Change the tile set", "icon_options"),
                _ => throw new ArgumentException("There is no achievement " + id, nameof(id)),
            };
        }
        // What follows applies to whichever branch made the component. The identifier is kept
        // without the storage prefix.
        achievement.id = id;
        achievement.title = title;
        achievement.icon = Picture(picture);
        // Every row shows from the start, so that a new player sees what there is to earn.
        achievement.requiredNumberOfWinsBeforeThisAchievementIsVisible = 0;
        return achievement;
    }

    /// <summary>
    /// Null means that the pattern doesn't fit, which sends the caller on to its next branch; a
    /// zero in the identifier is still a match.
    /// </summary>
    private static int? Count(string id, Regex pattern) =>
        pattern.Match(id) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Puts a comma between thousands whatever the device's language, as the titles are English:
    /// 1000 becomes "1,000", and 0 still prints as "0".
    /// </summary>
    private static string Number(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    [GeneratedRegex("^a_finish([0-9]+)$")]
    private static partial Regex FinishPattern();

    [GeneratedRegex("^a_finish([0-9]+)in([0-9]+)m$")]
    private static partial Regex TimedPattern();

    /// <summary>
    /// Group 1 is the count and group 2 the suffix that picks the rule.
    /// </summary>
    [GeneratedRegex("^a_w([0-9]+)_(nohnt|nosfl|nodim)$")]
    private static partial Regex WithoutPattern();

    /// <summary>
    /// Asks the registry of the engine that is current at the time of the call, so the runtime has
    /// to be in place before achievements are made. The result may be null.
    /// </summary>
    private static Sprite? Picture(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
