/*
 * Builds the consent dialog's canvas with two full-screen pages under one "GDPR" node. Create
 * makes the controller first, since the canvas scaler takes its reference size from it, then
 * builds the tree with that same instance in it. Once BuildTemplate has produced real scene
 * objects, the buttons are bound to the controller's methods and its page, button and text fields
 * are filled by path. Page, Title, Marked and LearnMore make the pieces; ButtonAt and TextAt fetch
 * them back.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.Ads;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>
/// The consent dialog: the controller that runs one pass of the consent flow and the game's own two pages, shown
/// when the consent platform is not used. Page 1 asks whether ads may be picked for the player ("Yes" or "No");
/// page 2 explains non-personalised ads ("Agree" or "Back"). The texts here are the shipped ones; texts fetched from
/// the game's server replace them.
/// </summary>
public static class GDPRDialogTemplate
{
    public const string Name = GDPRDialogController.RESOURCE_NAME;
    /// <summary>
    /// Higher orders draw on top: 900 puts the dialog under the ad wait cover at 950 and the logo
    /// cover at 1000.
    /// </summary>
    public const int SortingOrder = 900;
    /// <summary>
    /// The page paths are relative to the root and prefix the lookups, bindings and Definition
    /// entries below. They must match the "GDPR" node and the names passed to Page in Create.
    /// </summary>
    public const string Page1 = "GDPR/GDPRDialog1";
    public const string Page2 = "GDPR/GDPRDialog2";

    /// <summary>
    /// The shipped texts are public constants, so other code can compare with them or fall back to
    /// them; Create puts them in the Text components at build time.
    /// </summary>
    public const string ShippedTitle = "Your privacy";
    public const string ShippedText1 =
        "This game is free because it shows ads.\n\nMay we choose the ads you see by what interests you? " +
        "Either way you see the same number of ads.";
    public const string ShippedYes = "Yes";
    public const string ShippedNo = "No";
    public const string ShippedText2 =
        "You will see ads that are not chosen by your interests. They may interest you less, but there are " +
        "no more of them.\n\nYou can change this at any time under Privacy in the options.";

    /// <summary>
    /// Both pages share this frame, and their text stretches over it less 140 by 330 units. That
    /// leaves 380 by 290, centred 50 above the middle, so it spans from 215 to 505 above the
    /// frame's bottom edge and stays clear of the buttons and the title.
    /// </summary>
    private static readonly Vector2 FrameSize = new(520f, 620f);

    public static TemplateDefinition Definition { get; } = new(Name, Create,
    [
        Page1 + "/Frame/TitleText", Page1 + "/Frame/Text", Page1 + "/Frame/YesButton", Page1 + "/Frame/NoButton", Page1 + "/Frame/LearnMoreButton",
        Page2 + "/Frame/Text", Page2 + "/Frame/AgreeButton", Page2 + "/Frame/BackButton",
    ]);

    public static SceneObject Create()
    {
        // Kept in a local because it is needed three times: for the reference size, as a component
        // of the root, and as the target of the assignments after the build.
        var dialog = new GDPRDialogController();
        var root = new Node(Name)
        {
            Components =
            {
                new Canvas { SortingOrder = SortingOrder },
                new CanvasScaler { ReferenceResolution = new Vector2(dialog.referenceWidth, dialog.referenceHeight), MatchWidthOrHeight = 0.5f },
                dialog,
            },
            Children =
            {
                new Node("GDPR")
                {
                    Rect = RectPreset.Stretch(),
                    Children =
                    {
                        Page("GDPRDialog1",
                            Title(),
                            DialogLook.Text("Text", ShippedText1, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-140f, -330f)), 24, FontStyle.Normal, DialogLook.SoftInk),
                            Marked(DialogLook.WideButton("NoButton", ShippedNo, new Vector2(-100f, 150f), new Vector2(170f, 66f))),
                            Marked(DialogLook.WideButton("YesButton", ShippedYes, new Vector2(100f, 150f), new Vector2(170f, 66f))),
                            LearnMore()),
                        Page("GDPRDialog2",
                            Title(),
                            DialogLook.Text("Text", ShippedText2, new RectPreset(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-140f, -330f)), 24, FontStyle.Normal, DialogLook.SoftInk),
                            Marked(DialogLook.WideButton("BackButton", "Back", new Vector2(-100f, 150f), new Vector2(170f, 66f))),
                            Marked(DialogLook.WideButton("AgreeButton", "Agree", new Vector2(100f, 150f), new Vector2(170f, 66f)))),
                    },
                },
            },
        }.BuildTemplate();
        // Binding needs the built tree, so it comes after BuildTemplate. The handlers are methods
        // of the controller on the root, not of the GDPRDialog on each page.
        DialogLook.Bind(root,
            (Page1 + "/Frame/YesButton", nameof(GDPRDialogController.OnGDPRYes)),
            (Page1 + "/Frame/NoButton", nameof(GDPRDialogController.OnGDPRNo)),
            (Page1 + "/Frame/LearnMoreButton", nameof(GDPRDialogController.OnLearnMoreButtonClicked)),
            (Page2 + "/Frame/AgreeButton", nameof(GDPRDialogController.OnGDPR2Agree)),
            (Page2 + "/Frame/BackButton", nameof(GDPRDialogController.OnGDPR2Back)));
        dialog.gdprDialog1 = root.FindChild(Page1)!.GetComponent<GDPRDialog>();
        dialog.gdprDialog2 = root.FindChild(Page2)!.GetComponent<GDPRDialog>();
        // Both arrays run from left to right as the buttons stand on screen, at x -100 and then
        // 100. Keep the order in step with the layout if a button moves.
        dialog.page1Buttons = [ButtonAt(root, Page1 + "/Frame/NoButton"), ButtonAt(root, Page1 + "/Frame/YesButton")];
        dialog.page2Buttons = [ButtonAt(root, Page2 + "/Frame/BackButton"), ButtonAt(root, Page2 + "/Frame/AgreeButton")];
        dialog.titleTextField = TextAt(root, Page1 + "/Frame/TitleText");
        dialog.text1Field = TextAt(root, Page1 + "/Frame/Text");
        // The caption is a child named "Label" inside the button, so its path goes one level
        // deeper than the button's own.
        dialog.yesTextField = TextAt(root, Page1 + "/Frame/YesButton/Label");
        dialog.noTextField = TextAt(root, Page1 + "/Frame/NoButton/Label");
        dialog.text2Field = TextAt(root, Page2 + "/Frame/Text");
        return root;
    }

    /// <summary>
    /// A wrong path throws here on the null node, but a node without a Button gives back null
    /// despite the "!", and the failure shows up only where the controller uses it.
    /// </summary>
    private static Button ButtonAt(SceneObject root, string path) => root.FindChild(path)!.GetComponent<Button>()!;

    // The keys' mark under a button: a gold bar, shown while the arrows rest on it.
    private static Node Marked(Node button)
    {
        // The bar is added to the node passed in, and that same node is returned, so the call can
        // wrap a button in place. It hangs from the bottom edge, 6 units below it, 7 high and 24
        // narrower than the button: 146 wide under a 170 button. It takes no raycasts, so it
        // cannot catch a press, and its name comes from the controller so that the two agree.
        button.Children.Add(new Node(GDPRDialogController.FocusMarkName)
        {
            Active = false,
            Rect = new RectPreset(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(-24f, 7f)),
            Components = { new Image { Color = new Color(0.85f, 0.62f, 0.15f), RaycastTarget = false } },
        });
        return button;
    }

    private static Text TextAt(SceneObject root, string path) => root.FindChild(path)!.GetComponent<Text>()!;

    // A page: the dimmed screen that takes every press, and the frame with its parts.
    private static Node Page(string name, params Node[] parts) => new(name)
    {
        Rect = RectPreset.Stretch(),
        Components = { new Image { Color = Ui.Dimmer }, new GDPRDialog() },
        Children = { DialogLook.Frame(FrameSize, parts) },
    };

    // The title kept clear of the frame's inner line.
    private static Node Title() =>
        DialogLook.Text("TitleText", ShippedTitle, RectPreset.Top(60f, margin: 40f) with { Position = new Vector2(0f, -76f) }, 34, FontStyle.Bold, DialogLook.Ink);

    /// <summary>
    /// The link looks like plain text, so a fully transparent Image gives the button its 240 by 44
    /// press area. It stands 88 units above the frame's bottom edge, in the middle.
    /// </summary>
    private static Node LearnMore() => new("LearnMoreButton")
    {
        Rect = new RectPreset(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 88f), new Vector2(240f, 44f)),
        Components = { new Image { Color = new Color(0f, 0f, 0f, 0f) }, new Button(), new ClickMessage() },
        Children = { DialogLook.Text("Label", "Learn more", RectPreset.Stretch(), 22, FontStyle.Normal, new Color(0.15f, 0.35f, 0.6f)) },
    };
}
