/*
 * Forwards messages, errors, warnings and debug lines to the engine's log while isDebugBuild is
 * on, and drops them otherwise. The flag lives in the current game session's state, so setting it
 * through the ref property changes that session. Short overloads of the error, warning and line
 * methods funnel into the full ones, while the two Log overloads write separately.
 */
using System.Numerics;
using Mahjong.Engine;

namespace Mahjong.Game.DebugTools;

/// <summary>A log that can be switched off as a whole; with it off none of its operations does anything.</summary>
public static class Debug2
{
    public static ref bool isDebugBuild => ref S.isDebugBuild;

    private static SessionState S => GameSession.Current.Debug2;

    /// <summary>
    /// Only this overload adds the prefix; a null message logs the bare prefix, because
    /// concatenating null adds nothing.
    /// </summary>
    public static void Log(object? message)
    {
        if (isDebugBuild)
        {
            Engine.Logging.Log.Info("MYLOG:" + message);
        }
    }

    public static void Log(object? message, SceneObject? context)
    {
        if (isDebugBuild)
        {
            Engine.Logging.Log.Info(message?.ToString() ?? "", context);
        }
    }

    public static void LogError(object? message) => LogError(message, null);

    public static void LogError(object? message, SceneObject? context)
    {
        if (isDebugBuild)
        {
            Engine.Logging.Log.Error(message?.ToString() ?? "", context);
        }
    }

    public static void LogWarning(object? message) => LogWarning(message, null);

    public static void LogWarning(object? message, SceneObject? context)
    {
        if (isDebugBuild)
        {
            Engine.Logging.Log.Warning(message?.ToString() ?? "", context);
        }
    }

    // The engine draws no debug lines: a line is written to the debug log instead.
    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.White, 0f, true);

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration, bool depthTest)
    {
        if (isDebugBuild)
        {
            Engine.Logging.Log.Debug("Debug2 line " + start + " to " + end + " " + color + " for " + duration + " s, depth test " + depthTest);
        }
    }

    /// <summary>
    /// The direction is an offset, not an end point: start (1,0,0) with dir (0,2,0) gives a line to
    /// (1,2,0).
    /// </summary>
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration, bool depthTest) => DrawLine(start, start + dir, color, duration, depthTest);

    internal sealed class SessionState
    {
        public bool isDebugBuild = true;
    }
}
