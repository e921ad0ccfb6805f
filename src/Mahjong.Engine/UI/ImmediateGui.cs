using System.Numerics;

namespace Mahjong.Engine.UI;

/// <summary>
/// A minimal immediate-mode interface for OnDrawImmediateGui: call <see cref="Button(Rect, string)"/> every
/// frame; it draws the button and answers true on the frame a press that began on it is released on it.
/// Rectangles are in screen pixels with the origin at the top left, y downwards, as immediate-mode layouts
/// are written.
/// </summary>
public static class ImmediateGui
{
    private static readonly Color Face = new(0.25f, 0.25f, 0.25f, 0.85f);
    private static readonly Color FacePressed = new(0.15f, 0.15f, 0.15f, 0.9f);

    /// <summary>Tint of what is drawn next.</summary>
    public static Color Color { get; set; } = Color.White;

    public static int FontSize { get; set; } = 14;

    /// <summary>Names the next control (for logs and focus; it changes nothing drawn).</summary>
    public static void SetNextControlName(string name) => State.NextName = name;

    public static bool Button(Rect position, string text) => ButtonCore(position, text, null);

    /// <summary>A button showing a picture instead of a text.</summary>
    public static bool Button(Rect position, Sprite? image) => ButtonCore(position, "", image);

    private static ImmediateGuiState State => UiInputSystem.For(EngineRuntime.Current).Gui;

    private static bool ButtonCore(Rect position, string text, Sprite? image)
    {
        var gui = State;
        var id = gui.NextId++;
        gui.NextName = null;
        var inside = position.Contains(gui.Pointer);
        if (gui.Down && inside)
        {
            gui.HotId = id;
        }
        var clicked = gui.Up && inside && gui.HotId == id;
        if (gui.Up && gui.HotId == id)
        {
            gui.HotId = -1;
        }
        var pressed = gui.HotId == id && inside;
        var screenRect = new Rect(position.X, gui.ScreenHeight - position.YMax, position.Width, position.Height);
        Rendering.DrawState.Changed();
        gui.Items?.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Image,
            RenderMode = RenderMode.ScreenSpaceOverlay,
            SortingOrder = int.MaxValue,
            Rect = screenRect,
            Color = (image is null ? pressed ? FacePressed : Face : pressed ? new Color(0.8f, 0.8f, 0.8f) : Color.White) * Color,
            Sprite = image,
            FillAmount = 1f,
            FontName = "",
        });
        if (text.Length > 0)
        {
            gui.Items?.Add(new UiDrawItem
            {
                Kind = UiDrawKind.Text,
                RenderMode = RenderMode.ScreenSpaceOverlay,
                SortingOrder = int.MaxValue,
                Rect = screenRect,
                Color = Color,
                Chars = text.AsMemory(),
                LineRuns = new[] { new TextLine(0, text.Length) },
                FontSize = FontSize,
                LineHeight = FontSize * 1.2f,
                FontName = "",
                Alignment = TextAnchor.MiddleCenter,
            });
        }
        return clicked;
    }

    /// <summary>A point in immediate-mode coordinates from a screen point (origin lower left).</summary>
    public static Vector2 FromScreen(Vector2 screenPoint) => new(screenPoint.X, State.ScreenHeight - screenPoint.Y);
}
