using Mahjong.Engine;
using Mahjong.Game.Progress;

namespace Mahjong.Game.UI;

/// <summary>
/// Keeps a section's buttons and marks one as focused for keys and remotes; touch use switches the marks off.
/// </summary>
public class ButtonController : Component
{
    public List<GenericButton> listOfButtons = [];
    public GenericButton? activeButton;
    public bool isControllerAvailable;
    public bool isTouchDetected;

    public override void OnCreated() => isControllerAvailable = true;

    public override void OnFirstFrame()
    {
        AddButtons(SceneObject);
        if (activeButton is null && listOfButtons.Count > 0)
        {
            SetActiveButton(listOfButtons[0]);
        }
    }

    /// <summary>Ignored in touch mode; otherwise clears every mark and focuses (and marks) the button.</summary>
    public void SetActiveButton(GenericButton? newActiveButton)
    {
        if (isTouchDetected || Util.isTouchDetected)
        {
            return;
        }
        UnhighlightAll();
        if (isControllerAvailable)
        {
            activeButton = newActiveButton;
            activeButton?.Highlight();
        }
    }

    /// <summary>Appends every direct child of <paramref name="container"/> that is a button; the first becomes focused, unmarked, when none is.</summary>
    public void AddButtons(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        foreach (var child in container.Children)
        {
            if (child.GetComponent<GenericButton>() is { } button)
            {
                listOfButtons.Add(button);
            }
        }
        if (activeButton is null && listOfButtons.Count > 0)
        {
            activeButton = listOfButtons[0];
        }
    }

    public void UnhighlightAll()
    {
        foreach (var button in listOfButtons)
        {
            if (IsAlive(button) && button.SceneObject.ActiveInHierarchy && button.isEnabled)
            {
                button.Unhighlight();
            }
        }
    }
}
