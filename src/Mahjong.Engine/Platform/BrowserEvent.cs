/*
 * Carries one browser request to the host; OpenInApp requests come with options.
 */
namespace Mahjong.Engine.Platform;

public sealed record BrowserEvent(BrowserEventKind Kind, string Url, InAppBrowserOptions? Options);
