using SkiaSharp;

namespace Mahjong.ArtGen;

/// <summary>
/// The CJK font the glyphs are drawn with at generation time (Noto CJK, SIL Open Font License, from the
/// fonts-noto-cjk package); the traditional-Chinese face of each collection, since the tiles use its forms.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string DefaultFolder = "/usr/share/fonts/opentype/noto";

    private Fonts(string folder)
    {
        Folder = folder;
        SerifBold = Load("NotoSerifCJK-Bold.ttc");
        SansBold = Load("NotoSansCJK-Bold.ttc");
    }

    public string Folder { get; }

    public SKTypeface SerifBold { get; }

    public SKTypeface SansBold { get; }

    /// <summary>The fonts, or a message saying what to install.</summary>
    public static Fonts Open(string folder)
    {
        foreach (var file in (string[])["NotoSerifCJK-Bold.ttc", "NotoSansCJK-Bold.ttc"])
        {
            if (!File.Exists(Path.Combine(folder, file)))
            {
                throw new FileNotFoundException($"The CJK font {file} is not in {folder}; install the package fonts-noto-cjk or pass --fonts DIR.");
            }
        }
        return new Fonts(folder);
    }

    public string LicenceFile => "/usr/share/doc/fonts-noto-cjk/copyright";

    private SKTypeface Load(string file)
    {
        var path = Path.Combine(Folder, file);
        for (var i = 0; i < 10; i++)
        {
            var face = SKTypeface.FromFile(path, i);
            if (face is null)
            {
                break;
            }
            if (face.FamilyName.EndsWith(" TC", StringComparison.Ordinal))
            {
                return face;
            }
            face.Dispose();
        }
        throw new InvalidDataException($"{path} holds no traditional-Chinese face.");
    }

    public void Dispose()
    {
        SerifBold.Dispose();
        SansBold.Dispose();
    }
}
