using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.BoardScreen;

/// <summary>A part of the board screen that is shown and hidden whole by activating its object.</summary>
public abstract class ShownPanel : Component
{
    public bool IsShown => SceneObject.ActiveSelf;

    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}

/// <summary>A message dialog that slides in over the board and out again; a press anywhere on it closes it.</summary>
public sealed class MessageDialogController : ShownPanel, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => Hide();

    public void SlideIn() => Show();

    public void SlideOut() => Hide();

    public void SlideOutNow() => Hide();
}

/// <summary>The dialog after a won board, with the next-board button.</summary>
public sealed class EndLevelDialogController : ShownPanel
{
    public int levelNumber;

    public const string LevelTextName = "LevelText";

    /// <summary>Shows the board's number, its time and the previous best when there was one.</summary>
    public void Show(int level, string time = "", string previousBest = "")
    {
        levelNumber = level;
        var lines = new List<string> { "Board " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cleared" };
        if (time.Length > 0)
        {
            lines.Add("Time " + time);
        }
        if (previousBest.Length > 0)
        {
            lines.Add(previousBest);
        }
        foreach (var text in GetComponentsInChildren<Text>(includeInactive: true).Where(t => t.SceneObject.Name == LevelTextName))
        {
            text.Value = string.Join("\n", lines);
        }
        Show();
    }

    public void SlideOutNow() => Hide();
}
