using System.Numerics;
using System.Text;

namespace Kavo.Engine;

/// <summary>Mouse, keyboard and text input of the main window for the current frame.</summary>
/// <remarks>The graphics back end fills it from window events at the start of each frame. Main thread only.</remarks>
public sealed class InputState
{
    private const int ButtonCount = 5;

    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _pressedThisFrame = new();
    private readonly List<(KeyCode Key, bool Down)> _keyEvents = new();
    private readonly List<MouseButtonEvent> _buttonEvents = new();
    private readonly StringBuilder _text = new();

    /// <summary>Mouse position in pixels of display 0, from its top-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y up positive).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public string InputString => _text.ToString();

    /// <summary>True while a panel drawn over the scene takes the keyboard (a text field being edited, a focused window);
    /// the scene's <see cref="Input"/> then reports no keys. Set by whoever draws such panels; held across frames.</summary>
    public bool KeyboardCaptured { get; set; }

    /// <summary>Key transitions of this frame, in order, whether or not the keyboard is captured.</summary>
    public IReadOnlyList<(KeyCode Key, bool Down)> KeyEvents => _keyEvents;

    /// <summary>Mouse button presses and releases of this frame, in order, each where it happened: a click that starts and
    /// ends within one frame is seen, which the held state alone would miss.</summary>
    public IReadOnlyList<MouseButtonEvent> MouseButtonEvents => _buttonEvents;

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => (uint)button < ButtonCount && _buttons[button];

    public bool GetKey(KeyCode key) => _keysDown.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => _pressedThisFrame.Contains(key);

    /// <summary>Starts a new frame of input: per-frame values are cleared, held state stays.</summary>
    public void BeginFrame()
    {
        ScrollDelta = Vector2.Zero;
        _text.Clear();
        _keyEvents.Clear();
        _buttonEvents.Clear();
        _pressedThisFrame.Clear();
    }

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= ButtonCount) return;
        _buttons[button] = down;
        _buttonEvents.Add(new MouseButtonEvent(button, down, MousePosition));
    }

    public void AddScroll(Vector2 delta) => ScrollDelta += delta;

    public void AddText(string text) => _text.Append(text);

    public void SetKey(KeyCode key, bool down)
    {
        if (key == KeyCode.None) return;
        _keyEvents.Add((key, down));
        if (down)
        {
            if (_keysDown.Add(key)) _pressedThisFrame.Add(key);
        }
        else
        {
            _keysDown.Remove(key);
        }
    }
}
