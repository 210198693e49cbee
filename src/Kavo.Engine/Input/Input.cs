using System.Numerics;

namespace Kavo.Engine;

/// <summary>The current engine's input of the main window; main thread only.</summary>
public static class Input
{
    private static InputState State => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Input;

    /// <summary>Mouse position in pixels of display 0, from its top-left corner.</summary>
    public static Vector2 mousePosition => State.MousePosition;

    public static Vector2 mouseScrollDelta => State.ScrollDelta;

    public static string inputString => State.InputString;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>True while the key is held and the keyboard belongs to the scene (<see cref="InputState.KeyboardCaptured"/>).</summary>
    public static bool GetKey(KeyCode key) => !State.KeyboardCaptured && State.GetKey(key);

    /// <summary>True in the frame the key went down, unless a panel over the scene has the keyboard.</summary>
    public static bool GetKeyDown(KeyCode key) => !State.KeyboardCaptured && State.GetKeyDown(key);
}
