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

    public static void Feed(ImGuiIOPtr io, InputState input)
    {
        io.AddMousePosEvent(input.MousePosition.X, input.MousePosition.Y);
        for (int button = 0; button < 3; button++) io.AddMouseButtonEvent(button, input.GetMouseButton(button));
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
