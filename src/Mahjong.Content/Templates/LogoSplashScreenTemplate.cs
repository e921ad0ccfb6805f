/*
 * Builds the full-screen logo cover: a canvas whose single "Screen" child holds a plain backdrop
 * with the logo drawn over it. The cover component goes on the root, and its screen field is set
 * once BuildTemplate has made the real objects.
 */
using System.Numerics;
using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Engine.UI;
using Mahjong.Game.UI;

namespace Mahjong.Content.Templates;

/// <summary>The maker-logo cover: the logo picture on its own green over the whole screen, above everything.</summary>
public static class LogoSplashScreenTemplate
{
    public const string Name = LogoSplashScreen.RESOURCE_NAME;

    public static TemplateDefinition Definition { get; } = new(Name, Create, ["Screen/Backdrop", "Screen/Logo"]);

    public static SceneObject Create()
    {
        var cover = new LogoSplashScreen();
        // The backdrop comes first so that the logo draws over it. The logo's anchors give it 80%
        // of the width and 70% of the height, and PreserveAspect fits the picture inside that
        // without stretching.
        var screen = new Node("Screen")
        {
            Rect = RectPreset.Stretch(),
            Children =
            {
                new Node("Backdrop") { Rect = RectPreset.Stretch(), Components = { new Image { Color = new Color(0.09f, 0.35f, 0.22f) } } },
                new Node("Logo")
                {
                    Rect = new RectPreset(new Vector2(0.1f, 0.15f), new Vector2(0.9f, 0.85f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero),
                    Components = { new Image { Sprite = DialogLook.Art("logo_cover"), PreserveAspect = true } },
                },
            },
        };
        var root = new Node(Name)
        {
            Components =
            {
                new Canvas { SortingOrder = 1000 },
                new CanvasScaler { ReferenceResolution = DialogLook.Reference, MatchWidthOrHeight = 0.5f },
                cover,
            },
            Children = { screen },
        }.BuildTemplate();
        // The field takes the child and not the root, so the cover component stays outside the
        // part it refers to.
        cover.screen = root.FindChild("Screen");
        return root;
    }
}
