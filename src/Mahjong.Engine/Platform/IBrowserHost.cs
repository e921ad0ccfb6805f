namespace Mahjong.Engine.Platform;

/// <summary>What opens pages for the game: the display (a new tab, an overlay frame), or a recorder headless.</summary>
public interface IBrowserHost
{
    void Handle(BrowserEvent browserEvent);
}
