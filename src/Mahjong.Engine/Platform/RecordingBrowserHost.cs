namespace Mahjong.Engine.Platform;

/// <summary>The headless browser host: keeps every request; a frame builder can take them frame by frame.</summary>
public sealed class RecordingBrowserHost : IBrowserHost
{
    private readonly List<BrowserEvent> _events = [];

    public IReadOnlyList<BrowserEvent> Events => _events;

    public void Handle(BrowserEvent browserEvent) => _events.Add(browserEvent);

    public BrowserEvent[] TakeEvents()
    {
        var taken = _events.ToArray();
        _events.Clear();
        return taken;
    }
}
