using Mahjong.Engine;

namespace Mahjong.Game.Ads;

/// <summary>Shows the ads stand-in's full-screen ad while one is up: its panel covers the screen and takes every press.</summary>
public sealed class TestAdScreen : Component
{
    public const string PanelName = "Panel";

    public SceneObject? panel;

    public override void OnCreated()
    {
        panel ??= SceneObject.FindChild(PanelName);
        panel?.SetActive(false);
    }

    public override void OnEveryFrameLate()
    {
        var showing = TestAds.IsShowing(Engine?.Time.FrameCount ?? 0);
        if (panel is not null && panel.ActiveSelf != showing)
        {
            panel.SetActive(showing);
        }
    }
}
