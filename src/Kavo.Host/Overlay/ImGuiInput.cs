using ImGuiNET;
using Kavo.Engine;

namespace Kavo.Host.Overlay;

/// <summary>Hands the engine's input of the main window to the overlay each frame.</summary>
internal static class ImGuiInput
{
    private static readonly (KeyCode Key, ImGuiKey ImGui)[] Keys =
    [
        (KeyCode.Tab, ImGuiKey.Tab), (KeyCode.LeftArrow, ImGuiKey.LeftArrow), (KeyCode.RightArrow, ImGuiKey.RightArrow),
        (KeyCode.UpArrow, ImGuiKey.UpArrow), (KeyCode.DownArrow, ImGuiKey.DownArrow), (KeyCode.PageUp, ImGuiKey.PageUp),
        (KeyCode.PageDown, ImGuiKey.PageDown), (KeyCode.Home, ImGuiKey.Home), (KeyCode.End, ImGuiKey.End),
        (KeyCode.Insert, ImGuiKey.Insert), (KeyCode.Delete, ImGuiKey.Delete), (KeyCode.Backspace, ImGuiKey.Backspace),
        (KeyCode.Space, ImGuiKey.Space), (KeyCode.Return, ImGuiKey.Enter), (KeyCode.Escape, ImGuiKey.Escape),
        (KeyCode.LeftControl, ImGuiKey.LeftCtrl), (KeyCode.RightControl, ImGuiKey.RightCtrl), (KeyCode.LeftShift, ImGuiKey.LeftShift),
        (KeyCode.RightShift, ImGuiKey.RightShift), (KeyCode.LeftAlt, ImGuiKey.LeftAlt), (KeyCode.RightAlt, ImGuiKey.RightAlt),
        (KeyCode.A, ImGuiKey.A), (KeyCode.C, ImGuiKey.C), (KeyCode.V, ImGuiKey.V), (KeyCode.X, ImGuiKey.X), (KeyCode.Y, ImGuiKey.Y), (KeyCode.Z, ImGuiKey.Z),
    ];

    /// <remarks>Button presses and releases go in as they came, each at its position: the overlay's input queue spreads a
    /// press and a release of one frame over two, so a quick click works however low the frame rate.</remarks>
    public static void Feed(ImGuiIOPtr io, InputState input)
    {
        foreach (var e in input.MouseButtonEvents)
        {
            if (e.Button > 2) continue;
            io.AddMousePosEvent(e.Position.X, e.Position.Y);
            io.AddMouseButtonEvent(e.Button, e.Down);
        }
        io.AddMousePosEvent(input.MousePosition.X, input.MousePosition.Y);
        if (input.ScrollDelta != default) io.AddMouseWheelEvent(input.ScrollDelta.X, input.ScrollDelta.Y);
        foreach (var (key, down) in input.KeyEvents)
        {
            foreach (var (engineKey, imguiKey) in Keys)
                if (engineKey == key) io.AddKeyEvent(imguiKey, down);
        }
        io.AddKeyEvent(ImGuiKey.ModCtrl, input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl));
        io.AddKeyEvent(ImGuiKey.ModShift, input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));
        io.AddKeyEvent(ImGuiKey.ModAlt, input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt));
        var text = input.InputString;
        if (text.Length > 0) io.AddInputCharactersUTF8(text);
    }
}
