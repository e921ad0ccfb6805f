using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>The immediate-mode interface's frame: the pointer in top-left coordinates and the control being pressed.</summary>
internal sealed class ImmediateGuiState
{
    public Vector2 Pointer;
    public bool Down;
    public bool Up;
    public float ScreenHeight;
    public int NextId;
    public int HotId = -1;
    public string? NextName;
    public List<UiDrawItem>? Items;

    public void BeginFrame(EngineRuntime engine, Vector2 bottomLeftPointer, bool down, bool up)
    {
        ScreenHeight = engine.Screen.Height;
        Pointer = new Vector2(bottomLeftPointer.X, ScreenHeight - bottomLeftPointer.Y);
        Down = down;
        Up = up;
        NextId = 0;
        NextName = null;
        Items = CanvasUpdateSystem.For(engine).ImmediateList;
        if (Items.Count > 0)
        {
            // Immediate-mode items are drawn anew each frame from code the engine does not watch.
            Rendering.DrawState.Changed();
        }
        Items.Clear();
        if (!down && !up && !engine.Input.GetMouseButton(0) && engine.Input.TouchCount == 0)
        {
            HotId = -1;
        }
    }
}
