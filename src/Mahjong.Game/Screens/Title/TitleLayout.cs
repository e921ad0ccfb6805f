namespace Mahjong.Game.Screens.Title;

/// <summary>How the title board is laid out: stacked on a tall phone, side by side on a wider screen, with room to spare on a TV.</summary>
public enum TitleLayout
{
    Phone,
    Tablet,
    TV,
}

public static class TitleLayouts
{
    /// <summary>Screens narrower than this share of their height are laid out as a phone's.</summary>
    public const float PhoneAspect = 0.75f;

    public static TitleLayout For(int width, int height, bool isTV) =>
        isTV ? TitleLayout.TV
        : height > 0 && width < PhoneAspect * height ? TitleLayout.Phone
        : TitleLayout.Tablet;
}
