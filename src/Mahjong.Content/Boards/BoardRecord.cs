namespace Mahjong.Content.Boards;

/// <summary>
/// One board as the content ships it: the record name (the name of the board's record object, and of its
/// thumbnail "Thumb_" + name), the layout XML and the two authored flags.
/// </summary>
/// <param name="Name">Record name; letters, digits, '_' and '-' only.</param>
/// <param name="XmlTextData">The layout XML (fills the record's <c>xmlTextData</c>).</param>
/// <param name="AllowPartialStack">Fills <c>allowPartialStack</c>: upper tiles need not be fully supported.</param>
/// <param name="ScreenCaptureEnabled">Fills <c>SCREEN_CAPTURE_ENABLED</c>: the level button offers thumbnail capture.</param>
public sealed record BoardRecord(string Name, string XmlTextData, bool AllowPartialStack = false, bool ScreenCaptureEnabled = false)
{
    /// <summary>The name of the board's thumbnail picture.</summary>
    public string ThumbnailName => "Thumb_" + Name;
}
