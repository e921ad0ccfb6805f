using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.Tutorial;

/// <summary>The arrow that points up at the hint button.</summary>
public class TutorialArrowUp : Component
{
    public void Show(Vector3 position)
    {
        Transform.Position = position;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
