using System.Numerics;
using Mahjong.Engine;
using Mahjong.Engine.UI;

namespace Mahjong.Game.UI;

/// <summary>Shows the side bars exactly while the screen is at least as wide as the content's aspect ratio.</summary>
public class PillarBox : Component
{
    public float thisDeviceAspectRatio;
    public float targetAspectRatio;
    public Vector2 resolution;
    public SceneObject? panel;

    public override void OnCreated() =>
        targetAspectRatio = GetComponentInChildren<AspectRatioFitter>(includeInactive: true)?.AspectRatio ?? 0f;

    public override void OnEveryFrame()
    {
        var size = new Vector2(Screen.Width, Screen.Height);
        if (size == resolution)
        {
            return;
        }
        resolution = size;
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }
        thisDeviceAspectRatio = camera.Aspect;
        var show = thisDeviceAspectRatio >= targetAspectRatio;
        if (panel is not null && panel.ActiveSelf != show)
        {
            panel.SetActive(show);
        }
    }
}
