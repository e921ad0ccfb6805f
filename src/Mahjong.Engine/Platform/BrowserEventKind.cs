namespace Mahjong.Engine.Platform;

public enum BrowserEventKind
{
    /// <summary>A page for the system browser.</summary>
    OpenExternal,
    OpenInApp,
    CloseInApp,
    ClearInAppCache,

    /// <summary>A store link: recorded, never opened.</summary>
    StoreLink,
}
