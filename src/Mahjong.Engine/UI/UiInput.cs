using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>The current engine's interface input: whether the pointer is over the interface, and the drag threshold.</summary>
public static class UiInput
{
    private static UiInputSystem System => UiInputSystem.For(EngineRuntime.Current);

    public static bool IsPointerOverUiElement() => System.IsPointerOverUiElement();

    /// <inheritdoc cref="UiInputSystem.IsPointerOverInterface"/>
    public static bool IsPointerOverInterface(Vector2 screenPoint) => System.IsPointerOverInterface(screenPoint);

    public static int PixelDragThreshold
    {
        get => System.PixelDragThreshold;
        set => System.PixelDragThreshold = value;
    }
}
