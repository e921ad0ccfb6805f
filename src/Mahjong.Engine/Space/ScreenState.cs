using Mahjong.Engine.Rendering;

namespace Mahjong.Engine;

/// <summary>
/// The screen as the host reports it: size in pixels, dots per inch and the safe area. Components poll
/// the size; there is no resize event.
/// </summary>
public sealed class ScreenState
{
    private Rect? _safeArea;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public float Dpi { get; set => DrawState.Set(ref field, value); } = 160f;

    /// <summary>The part of the screen not covered by notches or system bars; the whole screen by default.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0f, 0f, Width, Height);
        set => DrawState.Set(ref _safeArea, value);
    }

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>Set by the host when the window or device changes size.</summary>
    public void SetSize(int width, int height)
    {
        if (Width != Math.Max(1, width) || Height != Math.Max(1, height))
        {
            Width = Math.Max(1, width);
            Height = Math.Max(1, height);
            DrawState.Changed();
        }
    }

    public void ClearSafeArea() => DrawState.Set(ref _safeArea, null);
}
