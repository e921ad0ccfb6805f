/*
 * Builds the debug screen's scene as a tree of nodes and wires its controls to one
 * DebugScreenController. Build first creates the components that more than one place needs (texts,
 * input fields, layout groups), then puts those same instances both into the controller's fields
 * and into the nodes, so a value the controller writes appears on screen. Switch rows come from
 * the controller's own Switches table, tool buttons from the table in Tools, and the three
 * text-entry dialogs from InputPanel. Only after the roots are built are the panels' scene objects
 * handed to the controller. A DebugScreenOrientation on the canvas places four areas for a wide or
 * a tall screen.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.DebugTools;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The hidden debug screen: the board's test switches on the left, the save-data tools on the right with the
/// information text under them, and over everything the entry-code panel, the board-name panel, the
/// confirmation dialog and the output panel, each hidden until needed.
/// </summary>
public static class DebugScene
{
    /// <summary>
    /// Taken from the controller's constant, so the scene is registered under the same name the
    /// game code uses for it.
    /// </summary>
    public const string Name = DebugScreenController.SceneName;

    /// <summary>
    /// Shared by the camera, the full-screen panel and the information area, so the scrolling area
    /// blends into the screen behind it.
    /// </summary>
    private static readonly Color Backdrop = new(0.12f, 0.14f, 0.18f);
    private static readonly Color RowColor = new(0.2f, 0.23f, 0.28f);
    /// <summary>
    /// Fills the tick boxes and the output panel alike; the output text is black because it lies on
    /// this light colour.
    /// </summary>
    private static readonly Color BoxColor = new(0.92f, 0.92f, 0.9f);
    private static readonly Color CheckColor = new(0.3f, 0.75f, 0.4f);
    private static readonly Color Light = new(0.9f, 0.92f, 0.95f);

    /// <summary>
    /// The listed name has to match the root node made in Build that carries the controller; rename
    /// the two together.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    public static void Build(Scene scene)
    {
        // The screen's texts start empty and are held in its fields, so that it can fill them
        // later. The two button captions are made here for the same reason: LabelledButton later
        // sets them into their buttons in place of a fixed label.
        var screen = new DebugScreenController
        {
            text = new Text { Value = "", FontSize = 13, Color = Light, Alignment = TextAnchor.UpperLeft, RaycastTarget = false, VerticalOverflow = VerticalWrapMode.Overflow },
            subTitleText = new Text { Value = "", FontSize = 15, Color = Light, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false },
            permanentDebugModeButtonText = Label(12),
            // Its caption runs to three short lines.
            writeTestDataButtonText = Label(9),
        };
        // Each field is shared by the screen and its dialog. The OK handlers take no argument, so
        // what was typed reaches the screen through these references; a second InputField in the
        // dialog would leave the screen reading an empty one.
        var code = new InputField();
        var board = new InputField();
        var testData = new InputField();
        screen.debugCodeInputField = code;
        screen.debugBoardInputField = board;
        screen.testDataInputField = testData;
        var codePanel = InputPanel("DebugCodeInputPanel", "Password or debug code", code, screen.OnDebugCodeInputPanelOkButtonClicked, screen.OnDebugCodeInputPanelCancelButtonClicked);
        var boardPanel = InputPanel("DebugBoardInputPanel", "Board resource name", board, screen.OnDebugBoardInputPanelOkButtonClicked, screen.OnDebugBoardInputPanelCancelButtonClicked);
        var testDataPanel = InputPanel("TestDataInputPanel", "Levels of test data to write", testData, screen.OnTestDataInputPanelOkButtonClicked, screen.OnTestDataInputPanelCancelButtonClicked);
        var question = new Text { Value = "", FontSize = 24, Color = Ui.Ink, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };
        // The question text belongs to the dialog component, which can therefore put a different
        // question into the one dialog.
        var confirmation = new DebugConfirmationDialog { titleTextField = question };
        var outputText = new Text { Value = "", FontSize = 14, Color = Color.Black, Alignment = TextAnchor.UpperLeft, RaycastTarget = false };
        var output = new DebugOutputPanel { textField = outputText };
        screen.outputPanel = output;
        screen.debugConfirmationDialog = confirmation;
        // Yes goes to the screen, which carries out the pending action, while No goes to the
        // dialog component itself. Side(-1) and Side(1) centre 180-wide buttons at -110 and 110,
        // so they span -200 to -20 and 20 to 200, with a gap of 40 between them.
        var dialog = Ui.DialogFrame("DebugConfirmationDialog", "Are you sure?", new Vector2(640f, 380f),
            [new Node("Question") { Rect = RectPreset.Stretch(), Components = { question } }],
            Ui.Button("YesButton", "Yes", Side(-1), screen.OnDebugConfirmationDialogYesButtonClicked),
            Ui.Button("NoButton", "No", Side(1), confirmation.OnNoButtonClicked));
        // The frame comes back without a controller, so the component is added here, before the
        // tree is built.
        dialog.Components.Add(confirmation);

        // One column of rows, each taking 31 plus a gap of 3. On a 1280 by 720 canvas the wide
        // layout gives the list 620 by 630, which holds 18 rows (18 × 34 - 3 = 609); the tall
        // layout's height of 590 holds 17 (575).
        var switches = new GridLayoutGroup { CellSize = new Vector2(600f, 31f), Spacing = new Vector2(0f, 3f), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 1, ChildAlignment = TextAnchor.UpperCenter };
        // Three columns take 3 × 200 + 2 × 6 = 612, within the 620 that half of a 1280-wide canvas
        // leaves. The 34 buttons make 12 rows, 12 × 32 + 11 × 4 = 428 high. A thirteenth row,
        // needed from the 37th button on, adds 36 and would run into the information area in both
        // layouts.
        var tools = new GridLayoutGroup { CellSize = new Vector2(200f, 32f), Spacing = new Vector2(6f, 4f), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3, ChildAlignment = TextAnchor.UpperCenter };
        var info = screen.text!;
        // The information runs to some seventy entries: it scrolls inside its place.
        var infoView = new RectTransform();
        // Anchored and pivoted at the top edge, so that as the size fitter changes its height the
        // text grows downwards and its first line stays at the top. The zero width delta keeps it
        // as wide as the view.
        var infoContent = new RectTransform { AnchorMin = new Vector2(0f, 1f), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1f), SizeDelta = Vector2.Zero };
        // Scrolls vertically only, by moving infoContent behind the mask on the view's node. The
        // text itself ignores the pointer, so the view's background image is what receives it.
        var infoScroll = new ScrollRect { Horizontal = false, Content = infoContent, ScrollSensitivity = 40f };
        var subTitle = screen.subTitleText!;
        // The offsets in applyLayout form a chain, so change them together. Tall, measured from
        // the top: header to 72, subtitle 72 to 136, switches 140 to 730, tools 740 to 1180,
        // information from 1190 to 10 above the foot. Wide on a height of 720: the tools start at
        // 80 and end at 508, and the information, in the lowest 30 percent less a margin of 10,
        // starts at 514. The rectangles are looked up when the layout is applied, not here, since
        // the nodes are not built yet.
        var orientation = new DebugScreenOrientation
        {
            // Wide: switches left, tools right with the information under them. Tall: header, switches, tools and
            // information one under the other.
            applyLayout = tall =>
            {
                (tall ? new RectPreset(Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(-20f, 590f))
                    : new RectPreset(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(-20f, -90f))).ApplyTo(switches.RectTransform);
                (tall ? new RectPreset(Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(-20f, 440f))
                    : new RectPreset(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(-20f, -80f))).ApplyTo(tools.RectTransform);
                (tall ? new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-40f, -1200f))
                    : new RectPreset(new Vector2(0.5f, 0f), new Vector2(1f, 0.3f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40f, -20f))).ApplyTo(infoView);
                (tall ? new RectPreset(Vector2.UnitY, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(-20f, 64f))
                    : new RectPreset(new Vector2(0.2f, 1f), new Vector2(0.7f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 72f))).ApplyTo(subTitle.RectTransform);
            },
        };

        // Later children of the canvas draw over earlier ones, so the output panel, the
        // confirmation dialog and the entry panels come last to cover the switches and tools.
        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { new Camera { Orthographic = true, BackgroundColor = Backdrop } } },
            new("ScreenController") { Components = { screen } },
            WithComponent(Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
                Ui.Panel("Background", RectPreset.Stretch(), Backdrop),
                Header(screen),
                new Node("Switches")
                {
                    Rect = RectPreset.Stretch(),
                    Components = { switches },
                    Children = [.. DebugScreenController.Switches.Select(s => SwitchRow(screen, s.Row, s.Set))],
                },
                new Node("Tools")
                {
                    Rect = RectPreset.Stretch(),
                    Components = { tools },
                    Children = [.. Tools(screen)],
                },
                new Node("InfoText")
                {
                    Rect = RectPreset.Stretch(),
                    Components = { infoView, new Image { Color = Backdrop }, new RectMask(), infoScroll },
                    Children = { new Node("Text") { Components = { infoContent, info, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } } } },
                },
                new Node("OutputPanel")
                {
                    Rect = RectPreset.Stretch(40f),
                    Components = { new Image { Color = BoxColor }, output },
                    Children =
                    {
                        new Node("Text") { Rect = RectPreset.Stretch(16f), Components = { outputText } },
                        Ui.Button("CloseButton", "Close", new RectPreset(Vector2.One, Vector2.One, Vector2.One, new Vector2(-12f, -12f), new Vector2(140f, 44f)), output.OnCloseButtonClicked, 20),
                    },
                },
                dialog,
                codePanel.Node,
                boardPanel.Node,
                testDataPanel.Node), orientation),
        ];
        foreach (var root in roots)
        {
            root.Build();
        }
        // A component's scene object is there to read once its node has been built, so these lines
        // must follow the loop. The controller's own node is built before them, and until here its
        // three panel fields are unset.
        screen.debugCodeInputPanel = codePanel.Group.SceneObject;
        screen.debugBoardInputPanel = boardPanel.Group.SceneObject;
        screen.testDataInputPanel = testDataPanel.Group.SceneObject;
    }

    // The screen's title, the store in use, and the buttons to refresh, switch permanent debug and leave.
    private static Node Header(DebugScreenController screen) => new("Header")
    {
        Rect = RectPreset.Top(72f),
        Children =
        {
            Ui.Text("Title", "Debug", new RectPreset(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(160f, 0f)), 34, TextAnchor.MiddleLeft, Light),
            new Node("SubTitle") { Rect = RectPreset.Stretch(), Components = { screen.subTitleText! } },
            Ui.Button("RefreshButton", "Refresh", new RectPreset(Vector2.One, Vector2.One, Vector2.One, new Vector2(-160f, -12f), new Vector2(130f, 48f)), screen.OnButtonClick_RefreshScene, 20),
            Ui.Button("ExitButton", "Exit", new RectPreset(Vector2.One, Vector2.One, Vector2.One, new Vector2(-16f, -12f), new Vector2(130f, 48f)), screen.OnExitButtonClicked, 20),
        },
    };

    /// <summary>
    /// Each entry gives the node's name, the visible caption and the click handler, and the order
    /// of the table is the order in the grid, row by row. The table's buttons are created anew on
    /// each enumeration, while the two prepended ones are made once, so the result should be
    /// enumerated a single time, as Build does by spreading it into a list.
    /// </summary>
    private static IEnumerable<Node> Tools(DebugScreenController s)
    {
        (string Name, string Label, Action Click)[] tools =
        [
            ("LoadBoardButton", "Load board by name", s.OnButtonClick_EnterDebugBoard),
            ("TileSetCheckButton", "Tile-set check", s.OnButtonClick_ShowTleSetCheckScene),
            ("FirstSceneButton", "Load First Scene", s.OnButtonClick_LoadFirstScene),
            ("ConsentDebugButton", "Consent debug panel", CMPDebugPanel.CreateInstance),
            ("LoadSaveManagerButton", "Load SaveManager file", s.OnButtonClick_LoadFromSaveManager),
            ("SaveSaveManagerButton", "Save SaveManager file", s.OnButtonClick_SaveToSaveManager),
            ("BackupSaveManagerButton", "Make backup file", s.OnButtonClick_MakeSaveManagerBackupFile),
            ("DeleteSaveManagerButton", "Delete main file", s.OnButtonClick_DeleteSaveManagerFile),
            ("DeleteBackupButton", "Delete backup file", s.OnButtonClick_DeleteSaveManagerBackupFile),
            ("DeleteLastBitsButton", "Delete last-bits file", s.OnButtonClick_DeleteSaveManagerLastSavedBitsFile),
            ("UseSettingStoreButton", "Use SettingStore", s.OnButtonClick_SetToUseSettingStore),
            ("UseSaveManagerButton", "Use SaveManager", s.OnButtonClick_SetToUseSaveManager),
            ("CopyToSettingStoreButton", "Copy SM to SettingStore", s.OnButtonClick_ConvertSaveManagerToSettingStore),
            ("DeleteSettingStoreButton", "Delete all SettingStore", s.OnButtonClick_DeleteAllSettingStore),
            ("ResetConversionButton", "Reset conversion count", s.OnButtonClick_ResetConversionToSaveManagerCount),
            ("ResetRevertButton", "Reset revert count", s.OnButtonClick_ResetRevertFromSaveManagerCount),
            ("MainFileInfoButton", "Main file info", s.OnButtonClick_GetSaveManagerFileInfo),
            ("BackupFileInfoButton", "Backup file info", s.OnButtonClick_GetSaveManagerBackupFileInfo),
            ("LastBitsFileInfoButton", "Last-bits file", s.OnButtonClick_GetSaveManagerLastBitsFileInfo),
            ("ContentButton", "SaveManager content", s.OnButtonClick_GetSaveManagerContent),
            ("LastBitsContentButton", "Last-bits content", s.OnButtonClick_GetSaveManagerLastBitsContent),
            ("LastSaveCallButton", "Last save call", s.OnButtonClick_GetSaveManagerLastSaveCall),
            ("UncompletedButton", "Uncompleted boards", s.OnButtonClick_GetUncompletedBoardNumbers),
            ("CountSettingStoreButton", "Count in SettingStore", s.OnButtonClick_GetNumOfBoardsCompletedFromSettingStore),
            ("CountSaveManagerButton", "Count in SaveManager", s.OnButtonClick_GetNumOfBoardsCompletedFromSaveManager),
            ("FlushedLastBitsButton", "Flushed last bits", s.OnButtonClick_GetSaveManagerLastBitsFlushedContent),
            ("LastSavedKeyButton", "Last saved key", s.OnButtonClick_GetLastSavedKey),
            ("WriteTestDataCountButton", "Write N test levels", s.OnButtonClick_WriteXAmountOfTestDataToLevelManager),
            ("UpdatePromptButton", "Update prompt", s.OnButtonClick_ShowUpdateStoredSettingToSaveManagarPrompt),
            ("RevertDialogButton", "Revert to SettingStore", s.OnButtonClick_ShowRevertToSettingStoreDialog),
            ("ExportSettingStoreButton", "XML from SettingStore", s.OnButtonClick_ExportXMLFromSettingStore),
            ("ExportSaveManagerButton", "XML from SaveManager", s.OnButtonClick_ExportXMLFromSaveManager),
        ];
        // The last Prepend ends up first: the grid starts with PermanentDebugButton, then
        // WriteTestDataButton, then the table's first entry, LoadBoardButton.
        return tools.Select(t => Ui.Button(t.Name, t.Label, RectPreset.Stretch(), t.Click, 14))
            .Prepend(LabelledButton("WriteTestDataButton", s.writeTestDataButtonText!, RectPreset.Stretch(), s.OnButtonClick_WriteTestDataToLevelManager))
            .Prepend(LabelledButton("PermanentDebugButton", s.permanentDebugModeButtonText!, RectPreset.Stretch(), s.OnButtonClick_EnterDebugCode));
    }

    // One switch: a box that shows a tick while on, and the row's name beside it; the whole row toggles.
    private static Node SwitchRow(DebugScreenController screen, string row, Action<DebugScreenController, bool> set)
    {
        // The tick ignores the pointer, as do the box and label, so a press anywhere on the row
        // lands on the row's own image and reaches the toggle.
        var tick = new Image { Color = CheckColor, RaycastTarget = false };
        var toggle = new Toggle { Graphic = tick };
        // The setter comes from the Switches entry of this row, so a new switch needs an entry
        // there and no change here.
        toggle.OnValueChanged.AddListener(on => set(screen, on));
        // The row's string is both the node's name and the label's text, so rewording the label
        // renames the node as well.
        return new Node(row)
        {
            Rect = RectPreset.Stretch(),
            Components = { new Image { Color = RowColor }, toggle, new DebugListItem { toggleButton = toggle } },
            Children =
            {
                new Node("Box")
                {
                    // A 23-unit box in a 31-unit row leaves 4 above and below, and ends 31 from
                    // the left edge. The label's offset of 20 and width delta of -56 make it run
                    // from 48 to 592 in a 600-wide row, clear of the box.
                    Rect = new RectPreset(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(23f, 23f)),
                    Components = { new Image { Color = BoxColor, RaycastTarget = false } },
                    Children = { new Node("Tick") { Rect = RectPreset.Stretch(4f), Components = { tick } } },
                },
                Ui.Text("Label", row, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(-56f, 0f)), 16, TextAnchor.MiddleLeft, Light),
            },
        };
    }

    // A small dialog that asks for one line of text; its group is how the screen reaches the panel's object.
    private static (Node Node, CanvasGroup Group) InputPanel(string name, string title, InputField field, Action ok, Action cancel)
    {
        var typed = new Text { Value = "", FontSize = 28, Color = Color.Black, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false };
        // The field shows its typed characters through this text, which must also be placed in the
        // node tree below to be drawn.
        field.TextComponent = typed;
        var frame = Ui.DialogFrame(name, title, new Vector2(560f, 340f),
            [
                new Node("InputField")
                {
                    Rect = RectPreset.Centre(new Vector2(400f, 56f)),
                    Components = { new Image { Color = Color.White }, field },
                    Children = { new Node("Text") { Rect = RectPreset.Stretch(10f), Components = { typed } } },
                },
            ],
            Ui.Button("OkButton", "OK", Side(-1), ok),
            Ui.Button("CancelButton", "Cancel", Side(1), cancel));
        // Serves only as a handle: no property is set on it, and Build reads its SceneObject after
        // the tree is built. It has to sit on the frame's root node, so that the object found is
        // the whole dialog and not a part of it.
        var group = new CanvasGroup();
        frame.Components.Add(group);
        return (frame, group);
    }

    /// <summary>
    /// Makes a button whose caption is a Text the caller already holds, so that the screen can
    /// change the words later.
    /// </summary>
    private static Node LabelledButton(string name, Text label, RectPreset rect, Action click)
    {
        var node = Ui.Button(name, "", rect, click, 16);
        // Relies on the button's first child being its label node. That node stays, but its own
        // text is removed before the caller's is added, or the node would carry two. The empty
        // caption and size 16 passed above go with it; the size drawn is the one in the given
        // Text.
        node.Children[0].Components.Clear();
        node.Children[0].Components.Add(label);
        return node;
    }

    /// <summary>
    /// Tight line spacing and vertical overflow are for captions of several lines in a 32-high tool
    /// button: lines that don't fit the height are still drawn instead of being cut off.
    /// </summary>
    private static Text Label(int size) => new() { Value = "", FontSize = size, FontStyle = FontStyle.Bold, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false, VerticalOverflow = VerticalWrapMode.Overflow, LineSpacing = 0.9f };

    /// <summary>
    /// Changes the given node and returns that same node, which lets a component be added in the
    /// middle of the roots expression. It has to happen before the node is built.
    /// </summary>
    private static Node WithComponent(Node node, Component component)
    {
        node.Components.Add(component);
        return node;
    }

    // A button in the left or right half of a dialog's button row.
    private static RectPreset Side(int side) => RectPreset.Centre(new Vector2(180f, 60f), new Vector2(side * 110f, 0f));

}
