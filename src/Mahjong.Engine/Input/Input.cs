/*
 * Forwards every static read to the InputState of the engine current at that moment, so nothing is
 * cached here and a change of engine changes the input read. Fed events show only once that
 * state's BeginFrame has applied them.
 */
using System.Numerics;

namespace Mahjong.Engine;

/// <summary>The current engine's input, read per frame.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.Current.Input;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static int TouchCount => State.TouchCount;

    /// <summary>
    /// A live view, cleared and refilled each frame; copy it to keep touches longer.
    /// </summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>
    /// The index is a place in Touches, ordered by finger id, not the id itself.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);

    public static float GetAxis(string name) => State.GetAxis(name);

    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);
}
