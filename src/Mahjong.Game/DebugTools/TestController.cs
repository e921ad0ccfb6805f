using Mahjong.Engine;
using Mahjong.Game.Ads;

namespace Mahjong.Game.DebugTools;

/// <summary>A test trigger: opens the consent dialog as if for the first time.</summary>
public class TestController : Component
{
    public void OnClick(int index) => GDPRDialogController.CreateInstance(true, false);
}

/// <summary>The data holder of a demonstration.</summary>
public class DemoBehaviour : Component
{
    public List<string> wishlist = [];
    public List<System.Numerics.Vector2> points = [];
}
