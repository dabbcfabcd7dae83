/*
 * Forwards each read to the InputState of the current runtime and keeps no state itself.
 * InputState.BeginFrame refreshes keys, buttons and touches once per frame, so reads within a
 * frame agree.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Static access to this frame's input of the current runtime. Screen positions are y-up pixels, origin bottom-left.</summary>
public static class Input
{
    private static InputState State => EngineRuntime.RequireCurrent().Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool AnyKey => State.AnyKey;

    /// <summary>
    /// The number is a bit position matching MouseButton: 2 tests 1 &lt;&lt; 2 = 4, the middle
    /// button.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static string InputString => State.InputString;

    public static int TouchCount => State.TouchCount;

    /// <summary>
    /// Throws ArgumentOutOfRangeException unless index is from 0 to TouchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>
    /// A change takes effect when the next BeginFrame rebuilds the touches.
    /// </summary>
    public static bool MultiTouchEnabled
    {
        get => State.MultiTouchEnabled;
        set => State.MultiTouchEnabled = value;
    }

    public static float Dpi => State.Dpi;
}
