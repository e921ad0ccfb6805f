namespace Mahjong.Engine.Platform;

/// <summary>How the in-app browser looks; colours as "#RRGGBB" (or short "#RGB") text.</summary>
public sealed record InAppBrowserOptions
{
    public string PageTitle { get; init; } = "";

    public string BackButtonText { get; init; } = "";

    public string BarBackgroundColor { get; init; } = "";

    public string TextColor { get; init; } = "";

    public string BrowserBackgroundColor { get; init; } = "";

    public bool HidesHistoryButtons { get; init; }

    public bool HidesTopBar { get; init; }

    public bool PinchAndZoomEnabled { get; init; }
}
