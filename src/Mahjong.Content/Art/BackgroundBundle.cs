using Mahjong.Engine;

namespace Mahjong.Content.Art;

/// <summary>
/// The background pictures: the bundle "ab_background" in the streaming-assets folder holds one object
/// template per picture, "background_1.template" to "background_20.template", each stored as its picture file and
/// built on load into a template carrying a sprite renderer with the picture.
/// </summary>
public static class BackgroundBundle
{
    public const string BundleName = "ab_background";
    public const string TemplateExtension = ".template";
    public const string Kind = "picture-template";
    public const int Count = 20;
    public const int Width = 960;
    public const int Height = 540;

    /// <summary>The picture fills the board camera's 600 world units of height.</summary>
    public const float PixelsPerUnit = Height / 600f;

    public static string TemplateName(int number) => "background_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void RegisterDecoder() => AssetBundle.RegisterDecoder(Kind, Decode);

    /// <summary>
    /// Reads the shipped bundle and one picture's template with no engine, for a worker: the first board opens the
    /// bundle on its first frame, which would otherwise wait for the bundle reader to be compiled.
    /// </summary>
    public static void WarmUp()
    {
        var path = Path.Combine(new EngineSettings().StreamingAssetsPath, BundleName);
        if (EngineRuntime.CurrentOrNull is not null || !File.Exists(path))
        {
            return;
        }
        RegisterDecoder();
        var bundle = AssetBundle.LoadFromFile(path);
        try
        {
            bundle?.LoadAsset<SceneObject>(TemplateName(1) + TemplateExtension);
        }
        finally
        {
            bundle?.Unload(false);
        }
    }

    private static SceneObject Decode(AssetBundle bundle, string entryName, byte[] data)
    {
        var name = Path.GetFileNameWithoutExtension(entryName);
        var texture = PictureDecoder.Open(bundle.Name + "/" + name + ".png", data);
        if (EngineRuntime.CurrentOrNull is { } engine)
        {
            ResourceRegistry.For(engine).RegisterTexture(texture);
        }
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<SpriteRenderer>().Sprite = Sprite.WholeTexture(name, texture.Id, texture.Width, texture.Height, PixelsPerUnit);
        return template;
    }
}
