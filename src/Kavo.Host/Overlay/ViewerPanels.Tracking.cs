using System.Diagnostics;
using System.Numerics;
using ImGuiNET;
using Kavo.Host.Tracking;

namespace Kavo.Host.Overlay;

/// <summary>The tracking source: packets per second, time since the last packet, the last coefficients applied.</summary>
internal sealed partial class ViewerPanels
{
    /// <summary>A source silent for longer than this counts as lost.</summary>
    private static readonly TimeSpan s_lostAfter = TimeSpan.FromSeconds(1);

    private static readonly Vector4 s_lostColour = new(1f, 0.35f, 0.3f, 1f);

    private long _rateStart = Stopwatch.GetTimestamp();
    private long _rateStartPackets;
    private float _packetsPerSecond;

    private void TrackingPanel()
    {
        if (state.Tracker is not { } tracker) return;
        if (!ImGui.CollapsingHeader("Tracking", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var status = tracker.Status();
        UpdateRate(status.Packets);
        ImGui.Text($"VMC on 127.0.0.1:{status.Port}   {_packetsPerSecond:0} packets/s");
        if (status.SinceLastPacket is not { } since) ImGui.TextDisabled("no packet yet");
        else if (since > s_lostAfter) ImGui.TextColored(s_lostColour, $"source lost: last packet {since.TotalSeconds:0.0} s ago");
        else ImGui.Text($"last packet {since.TotalMilliseconds:0} ms ago");
        ImGui.Text($"frames {status.Frames}  sent {status.Sent}  dropped {status.FramesDropped} (a newer came first)");
        ImGui.Text($"bad {status.Dropped}  ignored {status.Ignored}  bones {status.Bones}");
        ImGui.Text(status.RoleId is { } role ? $"drives role {role}" : "no role to drive");
        if (status.LastProblem is { } problem) ImGui.TextWrapped("last dropped: " + problem);
        ImGui.PlotHistogram("##coefficients", ref status.Coefficients[0], status.Coefficients.Length, 0, "last coefficients", 0f, 1f, new Vector2(-1, 50));
        var strongest = Enumerable.Range(0, status.Coefficients.Length)
            .Where(i => status.Coefficients[i] > 0.01f)
            .OrderByDescending(i => status.Coefficients[i])
            .Take(4)
            .Select(i => $"{VmcBlendShapeNames.Coefficients[i]} {status.Coefficients[i]:0.00}");
        ImGui.TextUnformatted(string.Join("  ", strongest));
        var angles = status.HeadAngles;
        ImGui.Text($"head angles {angles.X:0.0} {angles.Y:0.0} {angles.Z:0.0}");
    }

    private void UpdateRate(long packets)
    {
        double seconds = Stopwatch.GetElapsedTime(_rateStart).TotalSeconds;
        if (seconds < 1) return;
        _packetsPerSecond = (float)((packets - _rateStartPackets) / seconds);
        _rateStart = Stopwatch.GetTimestamp();
        _rateStartPackets = packets;
    }
}
