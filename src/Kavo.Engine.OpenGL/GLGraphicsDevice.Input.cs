/*
 * Translates SDL events of the main window into the engine's input state: mouse position, buttons,
 * wheel, typed text and keys. ForwardInput takes one event at a time and ignores those of other
 * windows. Mouse coordinates pass through ToDisplayPixels, and scan codes through KeyOf. Text
 * events depend on StartTextInput having succeeded for the main window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private bool _textInputStarted;

    // Mouse and keyboard of the main window go to the engine's input state, in display-0 pixels.
    private void ForwardInput(in SDL_Event e)
    {
        var input = _engine.Input;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when IsMainWindow(e.motion.windowID):
                input.SetMousePosition(ToDisplayPixels(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when IsMainWindow(e.button.windowID):
                // The position is updated before the button, so a click is seen where it happened
                // even if no motion event came first.
                input.SetMousePosition(ToDisplayPixels(e.button.x, e.button.y));
                // SDL numbers left, middle and right as 1, 2 and 3, while the engine uses 0 for
                // left, 1 for right and 2 for middle. Further buttons shift down by one, so 4
                // becomes 3.
                input.SetMouseButton(e.button.button switch { 1 => 0, 3 => 1, 2 => 2, var other => other - 1 }, e.button.down);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL when IsMainWindow(e.wheel.windowID):
                input.AddScroll(new Vector2(e.wheel.x, e.wheel.y));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT when IsMainWindow(e.text.windowID):
                // The text is a native UTF-8 pointer, copied here into a managed string.
                if (e.text.text is not null) input.AddText(Marshal.PtrToStringUTF8((nint)e.text.text) ?? "");
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP when IsMainWindow(e.key.windowID):
                input.SetKey(KeyOf(e.key.scancode), e.key.down);
                break;
        }
    }

    /// <summary>
    /// Can be called repeatedly: it does nothing once started, and tries again if there was no
    /// window yet or SDL refused.
    /// </summary>
    private void StartTextInput()
    {
        if (_textInputStarted || _windows.Count == 0) return;
        _textInputStarted = SDL3.SDL_StartTextInput(_windows[0].Window);
    }

    private bool IsMainWindow(SDL_WindowID id) => _windows.Count > 0 && _windows[0].Id == id;

    /// <summary>
    /// Rescales window coordinates to display pixels, which differ on high-density screens. With a
    /// window 1280 wide and a display 2560 wide, x 100 becomes 200. A window size of zero leaves
    /// the coordinate unchanged, avoiding a division by zero. Callers check IsMainWindow first, so
    /// a first window exists.
    /// </summary>
    private Vector2 ToDisplayPixels(float x, float y)
    {
        var window = _windows[0];
        int width, height;
        SDL3.SDL_GetWindowSize(window.Window, &width, &height);
        var (displayWidth, displayHeight) = GetDisplaySize(0);
        return new Vector2(width > 0 ? x * displayWidth / width : x, height > 0 ? y * displayHeight / height : y);
    }

    /// <summary>
    /// Works from scan codes, the physical key positions, so the keyboard layout has no influence.
    /// Both enter keys give Return, and keys not listed give None. The function keys are computed
    /// by offset, F5 being F1 + 4, which needs F1 to F12 to stay consecutive in KeyCode.
    /// </summary>
    private static KeyCode KeyOf(SDL_Scancode code) => code switch
    {
        SDL_Scancode.SDL_SCANCODE_TAB => KeyCode.Tab,
        SDL_Scancode.SDL_SCANCODE_LEFT => KeyCode.LeftArrow,
        SDL_Scancode.SDL_SCANCODE_RIGHT => KeyCode.RightArrow,
        SDL_Scancode.SDL_SCANCODE_UP => KeyCode.UpArrow,
        SDL_Scancode.SDL_SCANCODE_DOWN => KeyCode.DownArrow,
        SDL_Scancode.SDL_SCANCODE_PAGEUP => KeyCode.PageUp,
        SDL_Scancode.SDL_SCANCODE_PAGEDOWN => KeyCode.PageDown,
        SDL_Scancode.SDL_SCANCODE_HOME => KeyCode.Home,
        SDL_Scancode.SDL_SCANCODE_END => KeyCode.End,
        SDL_Scancode.SDL_SCANCODE_INSERT => KeyCode.Insert,
        SDL_Scancode.SDL_SCANCODE_DELETE => KeyCode.Delete,
        SDL_Scancode.SDL_SCANCODE_BACKSPACE => KeyCode.Backspace,
        SDL_Scancode.SDL_SCANCODE_SPACE => KeyCode.Space,
        SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER => KeyCode.Return,
        SDL_Scancode.SDL_SCANCODE_ESCAPE => KeyCode.Escape,
        SDL_Scancode.SDL_SCANCODE_LCTRL => KeyCode.LeftControl,
        SDL_Scancode.SDL_SCANCODE_RCTRL => KeyCode.RightControl,
        SDL_Scancode.SDL_SCANCODE_LSHIFT => KeyCode.LeftShift,
        SDL_Scancode.SDL_SCANCODE_RSHIFT => KeyCode.RightShift,
        SDL_Scancode.SDL_SCANCODE_LALT => KeyCode.LeftAlt,
        SDL_Scancode.SDL_SCANCODE_RALT => KeyCode.RightAlt,
        SDL_Scancode.SDL_SCANCODE_A => KeyCode.A,
        SDL_Scancode.SDL_SCANCODE_C => KeyCode.C,
        SDL_Scancode.SDL_SCANCODE_V => KeyCode.V,
        SDL_Scancode.SDL_SCANCODE_X => KeyCode.X,
        SDL_Scancode.SDL_SCANCODE_Y => KeyCode.Y,
        SDL_Scancode.SDL_SCANCODE_Z => KeyCode.Z,
        >= SDL_Scancode.SDL_SCANCODE_F1 and <= SDL_Scancode.SDL_SCANCODE_F12 => KeyCode.F1 + (code - SDL_Scancode.SDL_SCANCODE_F1),
        _ => KeyCode.None,
    };
}
