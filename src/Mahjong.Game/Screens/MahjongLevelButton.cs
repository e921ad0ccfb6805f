using Mahjong.Engine;

namespace Mahjong.Game.Screens;

/// <summary>
/// The level button of a level-selection page: the level it shows and whether it shows the extended
/// statistics. Hidden, it shows no thumbnail.
/// </summary>
public class MahjongLevelButton : LevelButton
{
    public int levelNo;
    public bool shouldShowMoreStat;

    /// <summary>Shows the button's content, or hides its thumbnail.</summary>
    public virtual void UpdateVisibility(bool shouldMakeVisible) =>
        SceneObject.FindChild("Thumbnail")?.SetActive(shouldMakeVisible);
}
