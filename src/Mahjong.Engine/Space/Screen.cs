/*
 * Forwards each read to whichever engine is current at that moment, so no value is kept here.
 */
namespace Mahjong.Engine;

/// <summary>The current engine's screen.</summary>
public static class Screen
{
    private static ScreenState State => EngineRuntime.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static float Dpi => State.Dpi;

    public static Rect SafeArea => State.SafeArea;
}
