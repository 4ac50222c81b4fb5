/*
 * Passes game code's reads to the current run's InputSystem, whose state is refreshed once per
 * input phase and which reports no keys, buttons, scroll or touches while an overlay holds the
 * input.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>Static access to the running application's <see cref="InputSystem"/>.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access rather than cached, so calls follow whichever run is current.
    /// </summary>
    private static InputSystem S => EngineRuntime.Current.GetService<InputSystem>();

    public static bool GetKey(Key key) => S.GetKey(key);

    /// <summary>
    /// A tap shorter than a frame can make this, GetKey and GetKeyUp all true in the same frame.
    /// </summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    /// <summary>
    /// Buttons run from 0 to 2; any other number reads false.
    /// </summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in screen pixels from the bottom-left corner.</summary>
    public static Vector2 MousePosition => S.MousePosition;

    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;

    public static int TouchCount => S.TouchCount;

    /// <summary>
    /// Check TouchCount first in the same frame: this throws while an overlay holds the input.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);

    public static bool MultiTouchEnabled
    {
        get => S.MultiTouchEnabled;
        // Touches already listed stay until the next input phase rebuilds them.
        set => S.MultiTouchEnabled = value;
    }

    /// <summary>This frame's pointer events in order.</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => S.PointerEvents;
}
