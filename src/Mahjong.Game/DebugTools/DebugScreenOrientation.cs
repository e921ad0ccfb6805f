using Mahjong.Engine;

namespace Mahjong.Game.DebugTools;

/// <summary>
/// Lays the debug screen out side by side on a wide screen and stacked on a tall one; the scene says how. Sits on
/// the canvas, whose size follows the screen.
/// </summary>
public class DebugScreenOrientation : Component
{
    /// <summary>Places the screen's parts; the argument is true on a tall screen.</summary>
    public Action<bool>? applyLayout;

    private bool? _tall;

    public override void OnCreated() => Apply();

    public override void OnLayoutResized() => Apply();

    private void Apply()
    {
        var tall = Screen.Height > Screen.Width;
        if (tall != _tall)
        {
            _tall = tall;
            applyLayout?.Invoke(tall);
        }
    }
}
