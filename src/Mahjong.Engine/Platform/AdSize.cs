namespace Mahjong.Engine.Platform;

/// <summary>A banner size in density-independent pixels (160 per inch); a width of <see cref="FullWidth"/> spans the screen.</summary>
public sealed record AdSize(int Width, int Height, string Kind)
{
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50, "banner");

    /// <summary>Full width; its height follows the screen height (see <see cref="HeightFor"/>).</summary>
    public static readonly AdSize SmartBanner = new(FullWidth, 0, "smart");

    /// <summary>The anchored adaptive size for the full screen width in portrait.</summary>
    public static AdSize AnchoredAdaptiveFullWidthPortrait(ScreenState screen)
    {
        var widthDp = (int)MathF.Round(Math.Min(screen.Width, screen.Height) * 160f / Math.Max(1f, screen.Dpi));
        var height = Math.Clamp((int)MathF.Round(widthDp * 0.15f), 50, 90);
        return new AdSize(widthDp, height, "adaptive");
    }

    /// <summary>The height in density-independent pixels on a screen of that height.</summary>
    public int HeightFor(ScreenState screen)
    {
        if (Height > 0)
        {
            return Height;
        }
        var heightDp = screen.Height * 160f / Math.Max(1f, screen.Dpi);
        return heightDp <= 400 ? 32 : heightDp <= 720 ? 50 : 90;
    }

    public int WidthFor(ScreenState screen) =>
        Width == FullWidth ? (int)MathF.Round(screen.Width * 160f / Math.Max(1f, screen.Dpi)) : Width;
}
