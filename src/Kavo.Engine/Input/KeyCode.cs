namespace Kavo.Engine;

/// <summary>The keys the engine reports; enough for editing fields and panel shortcuts.</summary>
public enum KeyCode
{
    None,
    Tab, LeftArrow, RightArrow, UpArrow, DownArrow, PageUp, PageDown, Home, End, Insert, Delete, Backspace,
    Space, Return, Escape, LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    A, C, V, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
