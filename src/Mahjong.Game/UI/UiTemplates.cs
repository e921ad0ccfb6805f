using Mahjong.Engine;

namespace Mahjong.Game.UI;

/// <summary>Copies of the interface templates the content registers by name.</summary>
internal static class UiTemplates
{
    /// <summary>The resource folder the content registers its templates under.</summary>
    public const string Folder = "Templates/";

    /// <summary>A live copy of the template of that name, or none when there is no such template.</summary>
    public static T? Create<T>(string name) where T : class
    {
        var template = Resources.Load<SceneObject>(Folder + name);
        return template is null ? null : SceneObject.Instantiate(template).GetComponent<T>();
    }
}
