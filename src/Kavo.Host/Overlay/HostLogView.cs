using System.Numerics;
using ImGuiNET;
using Kavo.Host.HostSide;

namespace Kavo.Host.Overlay;

/// <summary>The last lines of the host log in a panel that fills the rest of its window, the newest at the bottom.</summary>
internal static class HostLogView
{
    public static void Draw(string title, HostLog log)
    {
        if (!ImGui.CollapsingHeader(title, ImGuiTreeNodeFlags.DefaultOpen)) return;
        ImGui.BeginChild("hostlog", new Vector2(-1, -1), ImGuiChildFlags.Borders, ImGuiWindowFlags.HorizontalScrollbar);
        foreach (var line in log.Tail().TakeLast(60)) ImGui.TextUnformatted(LogLines.Compact(line));
        ImGui.SetScrollHereY(1f);
        ImGui.EndChild();
    }
}
