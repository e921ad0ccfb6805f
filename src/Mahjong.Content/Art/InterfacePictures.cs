using Mahjong.Engine;

namespace Mahjong.Content.Art;

/// <summary>
/// The interface pictures, drawn for 2x screens: every PNG under content/art/ui is a sprite resource
/// "UI/" + its file name, at two pixels per interface point; the title's tile pictures likewise under "Title/".
/// </summary>
public static class InterfacePictures
{
    public const float PixelsPerPoint = 2f;

    /// <summary>The icon, button, frame and decoration names the scenes use.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "icon_hint", "icon_shuffle", "icon_undo", "icon_rotate", "icon_zoom_in", "icon_zoom_out", "icon_options", "icon_mark_free", "icon_mark_free_off",
        "icon_help", "icon_quit", "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off",
        "button_round", "button_round_pressed", "button_wide", "button_wide_pressed", "dialog_frame",
        "star_full", "star_empty", "medal", "crown",
        "stat_played", "stat_won", "stat_time", "stat_streak", "loader", "logo_cover",
    ];

    public const int TitleTileCount = 6;

    public static string TitleTileName(int number) => "title_tile_" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers the interface and title pictures as sprite resources; each read on first show, decoded only if drawn here.</summary>
    public static void Register(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        foreach (var path in ArtPictures.List("ui").Concat(ArtPictures.List("title")))
        {
            var folder = path.StartsWith("ui/", StringComparison.Ordinal) ? "UI/" : "Title/";
            var name = Path.GetFileNameWithoutExtension(path);
            var picture = path;
            ArtPictures.RegisterTexture(registry, picture);
            registry.Register(folder + name, () => SpriteOf(registry, name, picture));
        }
    }

    private static Sprite SpriteOf(ResourceRegistry registry, string name, string path)
    {
        var texture = registry.GetTexture(ArtPictures.TextureId(path)) ?? throw new InvalidDataException("the picture " + path + " cannot be read");
        return Sprite.WholeTexture(name, texture.Id, texture.Width, texture.Height, PixelsPerPoint);
    }
}
