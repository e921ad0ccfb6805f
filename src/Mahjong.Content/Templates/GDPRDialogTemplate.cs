using Mahjong.Content.Kit;
using Mahjong.Engine;
using Mahjong.Game.Ads;

namespace Mahjong.Content.Templates;

/// <summary>The consent dialog: the controller that runs one pass of the consent flow, with no pages of its own to show.</summary>
public static class GDPRDialogTemplate
{
    public const string Name = GDPRDialogController.RESOURCE_NAME;

    public static TemplateDefinition Definition { get; } = new(Name, Create, []);

    public static SceneObject Create() => new Node(Name) { Components = { new GDPRDialogController() } }.BuildTemplate();
}
