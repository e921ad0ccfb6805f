using System.Numerics;
using Mahjong.Engine.Tests.Space;
using Mahjong.Engine.UI;

namespace Mahjong.Engine.Tests.UI;

// Not in parallel with other tests: whether anything changed is counted for the whole process.
[Collection(EngineSettingsCollection.Name)]
public sealed class LayoutGateTests : UiFixture
{
    [Fact]
    public void Canvases_are_laid_out_again_only_after_something_changed_and_then_in_the_same_frame()
    {
        var panel = Rect("Panel", Vector2.Zero, new Vector2(200f, 100f));
        var fill = Rect("Fill", Vector2.Zero, Vector2.Zero, panel.SceneObject);
        fill.StretchToParent();
        var system = CanvasUpdateSystem.For(Host.Engine);
        Host.Step(3);
        var settled = system.Stamp;

        Host.Step(5);
        Assert.Equal(settled, system.Stamp);

        panel.SizeDelta = new Vector2(300f, 120f);
        Host.Step();
        Assert.NotEqual(settled, system.Stamp);
        Span<Vector3> corners = stackalloc Vector3[4];
        fill.GetWorldCorners(corners);
        Assert.Equal(new Vector3(250f, 240f, 0f), corners[0]);
        Assert.Equal(new Vector3(550f, 360f, 0f), corners[2]);
    }
}
