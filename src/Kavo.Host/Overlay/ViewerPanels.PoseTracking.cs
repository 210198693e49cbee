/*
 * Draws the state of the landmark-frame source from a single Status() result per frame, so the
 * lines below describe one reading. It draws nothing when no pose source exists, and sends
 * nothing.
 */
using ImGuiNET;
using Kavo.Host.Tracking.Pose;

namespace Kavo.Host.Overlay;

/// <summary>The landmark-frame source: frames received, dropped and why, records sent and the role driven.</summary>
internal sealed partial class ViewerPanels
{
    private void PoseTrackingPanel()
    {
        if (state.Poses is not { } poses) return;
        if (!ImGui.CollapsingHeader("Tracking: landmark frames", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var status = poses.Status();
        ImGui.TextUnformatted($"from {status.Source}" + (status.Passes > 0 ? $"   pass {status.Passes}" : ""));
        // Three cases: no frame so far, silent for longer than s_lostAfter, or live. With the
        // one-second limit, 1.4 s shows as lost and exactly 1 s still as live.
        if (status.SinceLastFrame is not { } since) ImGui.TextDisabled("no frame yet");
        else if (since > s_lostAfter) ImGui.TextColored(s_lostColour, $"source lost: last frame {since.TotalSeconds:0.0} s ago");
        else ImGui.Text($"last frame {since.TotalMilliseconds:0} ms ago");
        ImGui.Text($"received {status.Received}  superseded {status.Superseded}  dropped {status.Dropped}");
        ImGui.Text($"sent: body records {status.LandmarkRecords}  face records {status.FaceRecords}");
        // The index is the numeric value of PoseProblemKind. Entry 0 is left out, and kinds with
        // no drops take no line.
        for (int kind = 1; kind < status.DroppedByKind.Length; kind++)
            if (status.DroppedByKind[kind] > 0) ImGui.BulletText($"{(PoseProblemKind)kind}: {status.DroppedByKind[kind]}");
        if (!status.LastProblem.IsNone) ImGui.TextWrapped("last dropped: " + status.LastProblem.Describe());
        ImGui.Text(status.RoleId is { } role ? $"drives role {role}" : "no role to drive");
    }
}
