namespace Mahjong.Engine.Platform;

/// <summary>The current engine's host activity.</summary>
public static class AppActivity
{
    /// <summary>Moves the app to the background; false when the host could not.</summary>
    public static bool MoveTaskToBack() => EngineRuntime.Current.Activity.MoveTaskToBack();

    public static void Quit() => EngineRuntime.Current.Activity.Quit();
}
