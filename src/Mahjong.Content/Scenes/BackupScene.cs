/*
 * Builds the backup and restore page and wires it to one BackupScreenController. Build creates the
 * controller first, then the fields, labels and progress bar, and then describes the node tree,
 * whose buttons call the controller's methods. Each part the controller handles as a whole carries
 * a CanvasGroup registered under a name; once the roots are built, the scene objects of those
 * groups and the text and field components are assigned to the controller. The helpers at the end
 * place things by their distance from the top of their parent. Several stages occupy the same
 * space, so the page reads properly only while the controller shows one of them at a time.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Screens.Backup;

namespace Mahjong.Content.Scenes;

/// <summary>
/// The backup screen: on the player's background, a cream page with the last backup's identifier, a button
/// to back up and one to restore. Each stage (in progress, done, failed, the identifier's entry) has its
/// own part of the page, which the controller switches; the wait screen covers the page while a routine runs.
/// </summary>
public static class BackupScene
{
    public const string Name = BackupScreenController.SceneName;

    // The page fits the narrowest screen the game is played on (390 pixels, about 650 units of the canvas). Its
    // picture's inner line runs about a tenth of its height in from the top, an eighth from the bottom and a ninth of
    // its width in from each side; what the page holds starts below the first, keeps inside the sides, and the back
    // button ends clear above the bottom.
    private static readonly Vector2 PageSize = new(600f, 720f);
    /// <summary>
    /// Leaves 600 - 2 × 76 = 448 for text, and stays inside the frame's inner line, which lies
    /// about 67 in (a ninth of 600). It is the default for Slot and Place; pass 0 for a section
    /// whose children are inset themselves.
    /// </summary>
    private const float Inset = 76f;
    /// <summary>
    /// The height holds for every button on the page; ButtonNode can replace the width alone.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(280f, 64f);
    /// <summary>
    /// Has to stay within the 448 left between the insets, since fields are centred at this fixed
    /// size and don't shrink with the page.
    /// </summary>
    private static readonly Vector2 FieldSize = new(360f, 56f);
    private static readonly Color FieldColor = new(1f, 1f, 1f, 0.95f);
    private static readonly Color FieldInk = new(0.12f, 0.1f, 0.08f);
    private static readonly Color ErrorInk = new(0.62f, 0.12f, 0.08f);

    /// <summary>
    /// The listed name is that of the root that carries the controller; a rename has to be made in
    /// both places.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build, ["ScreenController"]);

    /// <summary>
    /// Works in three steps whose order matters: create the components and bind their handlers,
    /// build the node tree, then hand the controller its references. The last step reads scene
    /// objects that the second one makes.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new Camera { Orthographic = true, OrthographicSize = GameScene.BoardCameraSize };
        var backdrop = TileChoicePanels.Backdrop();
        backdrop.targetCamera = camera;
        // Comes before the fields and buttons because their handlers are bound to this instance.
        // Its fields are still unset at this point and are filled at the end of the method.
        var screen = new BackupScreenController();

        // The one field the player can type in; the two below only display an identifier.
        var restoreId = Field("", interactable: true);
        restoreId.CharacterLimit = 16;
        // The new text is dropped on the way: the controller is told only that it changed, and has
        // the field itself through restoreIDField.
        restoreId.OnValueChanged.AddListener(_ => screen.OnRestoreIdFieldValueChanged());
        restoreId.OnEndEdit.AddListener(_ => { });
        // Two separate fields for two places: this one sits under "Your BACKUP-ID" in the section
        // about the existing backup, and newId in the part shown after a successful backup.
        var existingId = Field("", interactable: false);
        var newId = Field("", interactable: false);
        // This label and the ones below start empty and are handed to the controller at the end,
        // so that it can fill them in.
        var lastDate = Label("", 20, Ui.Ink);
        var backupError = Label("", 20, ErrorInk);
        var restoreError = Label("", 20, ErrorInk);
        var message = Label("", 26, Ui.Ink, FontStyle.Bold);
        var subMessage = Label("", 20, Ui.Ink);
        var percent = Label("", 44, Ui.Ink, FontStyle.Bold);
        var progress = LoadingLook.Bar();
        progress.Value = 0f;
        // Brings the fill's right anchor to the left edge to match the value of 0, so the bar
        // starts out empty.
        progress.FillRect!.AnchorMax = new Vector2(0f, 1f);

        // Each part of the page is found by its own component, handed to the controller once built.
        var parts = new Dictionary<string, CanvasGroup>();
        // Creates a group, records it under its name and returns it, so that it can be used inside
        // the tree below. Each name has to be unique, as a second use would replace the first
        // entry and the controller would get the wrong object. It also has to match a lookup after
        // the build, where an unknown name throws a KeyNotFoundException.
        CanvasGroup Part(string name) => parts[name] = new CanvasGroup();

        // Positions count down from the top of the page, nested ones from the top of their parent.
        // In the opening view the intro takes 120 to 228, the existing backup 232 to 362, "Back
        // up" 376 to 440 (124 plus 252), "Restore" 460 to 524 (124 plus 336) and "Back" 548 to
        // 612. Moving one means checking its neighbours. The wait screen follows the sections in
        // the list so that it lies over them, and the exit button comes after it.
        Node[] roots =
        [
            new(Camera.MainCameraName) { Tag = Camera.MainCameraTag, Position = new Vector3(0f, 0f, -500f), Components = { camera } },
            new("BackgroundPlane") { Position = new Vector3(0f, 0f, 100f), Components = { backdrop } },
            new("ScreenController") { Components = { screen } },
            Ui.Canvas("Interface", GameScene.ReferenceResolution, 10,
                WithKeys(new Node("Page")
                {
                    Rect = RectPreset.Centre(PageSize),
                    Components = { new Image { Sprite = Art("dialog_frame"), Color = Art("dialog_frame") is null ? Ui.FrameColor : Color.White } },
                    Children =
                    {
                        Place("Title", 78f, 40f, Label("Back up and restore", 30, Ui.Ink, FontStyle.Bold)),
                        new Node("IntroText")
                        {
                            Rect = Slot(120f, 108f),
                            Components = { Part("intro") },
                            Children = { Stretch("Text", Label("Keep your progress safe on the game's server. With the BACKUP-ID you can bring it back here or on another device.", 22, Ui.Ink)) },
                        },
                        new Node("ExistingBackupSection")
                        {
                            Rect = Slot(232f, 130f, 0f),
                            Components = { Part("existing") },
                            Children =
                            {
                                Place("Label", 0f, 32f, Label("Your BACKUP-ID", 22, Ui.Ink, FontStyle.Bold)),
                                FieldNode("ExistingBackupIDField", 34f, existingId),
                                Place("LastBackupDate", 96f, 30f, lastDate),
                            },
                        },
                        new Node("BackupSection")
                        {
                            Rect = Slot(124f, 400f, 0f),
                            Components = { Part("backup") },
                            Children =
                            {
                                ButtonNode("BackupButton", 252f, "Back up", screen.OnBackupButtonClicked, Part("backupButton")),
                                new Node("BackupSubSection") { Rect = Slot(0f, 10f), Components = { Part("backupSub") } },
                                new Node("BackupSuccessSubSection")
                                {
                                    Rect = Slot(0f, 400f, 0f),
                                    Components = { Part("backupSuccess") },
                                    Children =
                                    {
                                        Place("Done", 0f, 70f, Label("Your progress is backed up.", 26, Ui.Ink, FontStyle.Bold)),
                                        Place("Keep", 76f, 60f, Label("Write down this BACKUP-ID: you need it to restore.", 22, Ui.Ink)),
                                        FieldNode("BackupIDField", 146f, newId),
                                        ButtonNode("OkButton", 236f, "OK", screen.OnTryAgainButtonClicked, null),
                                    },
                                },
                                new Node("BackupErrorSubSection")
                                {
                                    Rect = Slot(0f, 400f, 0f),
                                    Components = { Part("backupError") },
                                    Children =
                                    {
                                        new Node("BackupErrorText") { Rect = Slot(0f, 230f), Components = { backupError } },
                                        ButtonNode("TryAgainButton", 240f, "Try again", screen.OnTryAgainButtonClicked, null),
                                    },
                                },
                            },
                        },
                        new Node("RestoreSection")
                        {
                            Rect = Slot(124f, 400f, 0f),
                            Components = { Part("restore") },
                            Children =
                            {
                                ButtonNode("RestoreButton", 336f, "Restore", screen.OnRestoreButtonClicked, Part("restoreButton")),
                                new Node("RestoreSubSection")
                                {
                                    Rect = Slot(0f, 400f, 0f),
                                    Components = { Part("restoreSub") },
                                    Children =
                                    {
                                        new Node("RestoreStep2SubSection")
                                        {
                                            // Inset 0 keeps the full width of the page, because
                                            // the texts inside bring the default inset themselves;
                                            // with 76 here as well they would shrink from 448 to
                                            // 296. The wait screen does the opposite: it is inset
                                            // as a whole, so its texts pass 16 and end up 416
                                            // wide. The three restore stages have the same
                                            // rectangle, so two shown together would be drawn over
                                            // each other.
                                            Rect = Slot(0f, 400f, 0f),
                                            Components = { Part("restoreStep2") },
                                            Children =
                                            {
                                                Place("Ask", 0f, 100f, Label("Type the BACKUP-ID of the progress to restore. It replaces the progress on this device.", 22, Ui.Ink)),
                                                FieldNode("RestoreIDField", 116f, restoreId),
                                                ButtonNode("RestoreStep2Button", 206f, "Restore now", screen.OnRestoreStep2ButtonClicked, null),
                                            },
                                        },
                                        new Node("RestoreSuccessSubSection")
                                        {
                                            Rect = Slot(0f, 400f, 0f),
                                            Components = { Part("restoreSuccess") },
                                            Children =
                                            {
                                                Place("Done", 60f, 90f, Label("Your progress is restored.", 26, Ui.Ink, FontStyle.Bold)),
                                                ButtonNode("ContinueButton", 206f, "Continue", screen.GotoTitleScreen, null),
                                            },
                                        },
                                        new Node("RestoreErrorSubSection")
                                        {
                                            Rect = Slot(0f, 400f, 0f),
                                            Components = { Part("restoreError") },
                                            Children =
                                            {
                                                new Node("RestoreErrorText") { Rect = Slot(0f, 230f), Components = { restoreError } },
                                                ButtonNode(RestoreTryAgainButtonName, 240f, "Try again", screen.OnTryAgainButtonClicked, null),
                                            },
                                        },
                                    },
                                },
                            },
                        },
                        new Node("WaitScreen")
                        {
                            // Drawn on the page itself, not as a box of its own across it; the clear picture still takes
                            // the presses meant for what it stands over.
                            Rect = Slot(120f, 392f),
                            Components = { new Image { Color = Color.Clear }, Part("wait") },
                            Children =
                            {
                                Place("Message", 30f, 80f, message, 16f),
                                Place("Step", 120f, 70f, percent, 16f),
                                new Node("ProgressBar")
                                {
                                    Rect = new RectPreset(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(400f, 16f)),
                                    Components = { new Image { Color = new Color(0.55f, 0.45f, 0.32f), RaycastTarget = false }, progress, Part("progress") },
                                    Children = { new Node("FillArea") { Rect = RectPreset.Stretch(2f), Children = { new Node("Fill") { Components = { progress.FillRect!, new Image { Color = Ui.ButtonColor, RaycastTarget = false } } } } } },
                                },
                                Place("SubMessage", 260f, 60f, subMessage, 16f),
                            },
                        },
                        ButtonNode("ExitButton", 548f, "Back", screen.OnExitButtonClicked, Part("exit"), width: 220f),
                    },
                })),
        ];
        // The tree above is only a description until this loop. By now the dictionary is complete,
        // since the groups were registered while the array was being put together.
        foreach (var root in roots)
        {
            root.Build();
        }

        // From here to the exit button the controller gets scene objects, which exist only after
        // the loop above. Each name has to be one passed to Part in the tree.
        screen.introText = parts["intro"].SceneObject;
        screen.existingBackupSection = parts["existing"].SceneObject;
        screen.backupSection = parts["backup"].SceneObject;
        // The button has a group apart from its section's, so it can be hidden while a result in
        // the same section stays in view.
        screen.backupButton = parts["backupButton"].SceneObject;
        screen.backupSubSection = parts["backupSub"].SceneObject;
        // The success and error parts are siblings of backupSubSection, not its children, so
        // hiding that one leaves them as they are.
        screen.backupSuccessSubSection = parts["backupSuccess"].SceneObject;
        screen.backupErrorSubSection = parts["backupError"].SceneObject;
        screen.restoreSection = parts["restore"].SceneObject;
        screen.restoreButton = parts["restoreButton"].SceneObject;
        screen.restoreSubSection = parts["restoreSub"].SceneObject;
        // Unlike the backup parts, the three restore stages are children of restoreSubSection,
        // which lies inside restoreSection: a stage is visible only while both of those are shown
        // too.
        screen.restoreStep2SubSection = parts["restoreStep2"].SceneObject;
        screen.restoreSuccessSubSection = parts["restoreSuccess"].SceneObject;
        screen.restoreErrorSubSection = parts["restoreError"].SceneObject;
        screen.waitScreen = parts["wait"].SceneObject;
        screen.exitButton = parts["exit"].SceneObject;
        // The rest are component references and not scene objects; they don't depend on the build
        // and stand here to keep the wiring in one place.
        screen.progressSlider = progress;
        screen.restoreIDField = restoreId;
        screen.existingBackupIDField = existingId;
        screen.backupIDField = newId;
        screen.lastBackupDateField = lastDate;
        screen.backupErrorTextSubSection = backupError;
        screen.restoreErrorTextSubSection = restoreError;
        // The three texts of the wait screen: the message at its top, the smaller line below the
        // bar, and the large step text between message and bar.
        screen.processingMessageText = message;
        screen.processingMessageSubText = subMessage;
        screen.processingStepText = percent;
    }

    /// <summary>The failed restore's try-again: a name of its own, apart from the failed backup's, so the keys find it.</summary>
    public const string RestoreTryAgainButtonName = "RestoreTryAgainButton";

    /// <summary>
    /// The page's buttons for the keys, top to bottom (the shown stage's, the hidden ones stepped over); the back key
    /// leaves as the screen has it.
    /// </summary>
    private static Node WithKeys(Node page) => GameScene.WithKeys(page, ["BackupButton", "RestoreStep2Button"],
        ["BackupButton"], ["OkButton"], ["TryAgainButton"], ["RestoreButton"], ["RestoreStep2Button"], [RestoreTryAgainButtonName], ["ContinueButton"], ["ExitButton"]);

    /// <summary>A band across the page from <paramref name="top"/> down, <paramref name="height"/> tall, <paramref name="inset"/> in from each side.</summary>
    private static RectPreset Slot(float top, float height, float inset = Inset) =>
        new(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(-2f * inset, height));

    /// <summary>
    /// The text fills a band hung from the parent's top edge. The page title, at 78 with a height
    /// of 40, runs from 78 to 118 below the top and is 448 wide.
    /// </summary>
    private static Node Place(string name, float top, float height, Text text, float inset = Inset) => new(name) { Rect = Slot(top, height, inset), Components = { text } };

    /// <summary>
    /// Takes its size from the parent, which already has the inset. The intro uses it because its
    /// outer node carries the group and the text sits in a child.
    /// </summary>
    private static Node Stretch(string name, Text text) => new(name) { Rect = RectPreset.Stretch(), Components = { text } };

    /// <summary>
    /// Labels take no presses, so they can't block a button or field they happen to overlap.
    /// </summary>
    private static Text Label(string value, int size, Color color, FontStyle style = FontStyle.Normal) =>
        new() { Value = value, FontSize = size, FontStyle = style, Color = color, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false };

    /// <summary>
    /// The text component is created here but belongs to no node yet; FieldNode has to place it, or
    /// the field would have nothing on screen to write into.
    /// </summary>
    private static InputField Field(string value, bool interactable) => new()
    {
        Interactable = interactable,
        TextComponent = new Text { Value = value, FontSize = 28, FontStyle = FontStyle.Bold, Color = FieldInk, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false },
    };

    /// <summary>
    /// Centres the field at its fixed size, its top edge the given distance down, and puts the
    /// field's own text component on a child. A margin of 8 on each side leaves 344 by 40 for the
    /// text. The field must come from Field, which sets that component.
    /// </summary>
    private static Node FieldNode(string name, float top, InputField field) => new(name)
    {
        Rect = new RectPreset(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), FieldSize),
        Components = { new Image { Color = FieldColor }, field },
        Children = { new Node("Text") { Rect = RectPreset.Stretch(8f), Components = { field.TextComponent! } } },
    };

    /// <summary>
    /// Hangs a centred button the given distance below the parent's top. A width of 0 or less means
    /// the standard 280; the exit button asks for 220 and keeps the common height of 64. Pass a
    /// group when the controller has to show or hide the button by itself, and null when it comes
    /// and goes with the stage around it.
    /// </summary>
    private static Node ButtonNode(string name, float top, string label, Action onClick, CanvasGroup? part, float width = 0f)
    {
        var node = Ui.Button(name, label, new RectPreset(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top),
            width > 0f ? new Vector2(width, ButtonSize.Y) : ButtonSize), onClick, 28);
        if (part is not null)
        {
            // The group joins the button's own node before the build, so its scene object is the
            // button itself and not a wrapper.
            node.Components.Add(part);
        }
        return node;
    }

    /// <summary>
    /// Returns null when there is no such picture. The page relies on that: without its frame
    /// picture it is drawn in a plain frame colour, and with it in white, which leaves the
    /// picture's own colours unchanged.
    /// </summary>
    private static Sprite? Art(string name) => ResourceRegistry.For(EngineRuntime.Current).Load<Sprite>("UI/" + name);
}
