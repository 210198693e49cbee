/*
 * Draws one block per tracking source, each from one Status() result, plus its latency summary and
 * calibration buttons. Packet counts are running totals, so a PacketRate kept per source turns
 * them into a rate between frames. The lost limit and colour declared here also serve the
 * landmark-frame panel. Calibration calls go straight to the trackers, not through the host
 * callbacks.
 */
using System.Diagnostics;
using System.Numerics;
using ImGuiNET;
using Kavo.Host.Tracking;

namespace Kavo.Host.Overlay;

/// <summary>The tracking sources: packets per second, time since the last packet, refused senders, what was ignored, the
/// last coefficients sent, the latency, and the calibration of each.</summary>
internal sealed partial class ViewerPanels
{
    /// <summary>A source silent for longer than this counts as lost.</summary>
    private static readonly TimeSpan s_lostAfter = TimeSpan.FromSeconds(1);

    private static readonly Vector4 s_lostColour = new(1f, 0.35f, 0.3f, 1f);

    /// <summary>
    /// Kept between frames because a rate needs an earlier count to compare with; entries are added
    /// when a source is first drawn.
    /// </summary>
    private readonly Dictionary<ITrackingSource, PacketRate> _rates = new();

    private void TrackingPanel()
    {
        if (state.Trackers.All.Count == 0) return;
        if (!ImGui.CollapsingHeader("Tracking", ImGuiTreeNodeFlags.DefaultOpen)) return;
        foreach (var source in state.Trackers.All)
        {
            // The button and plot labels are the same for each source; the pushed name keeps their
            // ImGui ids apart, so source names must differ.
            ImGui.PushID(source.Name);
            TrackingSource(source);
            ImGui.PopID();
        }
    }

    private void TrackingSource(ITrackingSource source)
    {
        var status = source.Status();
        var output = status.Output;
        if (!_rates.TryGetValue(source, out var rate)) _rates[source] = rate = new PacketRate();
        ImGui.Text($"{source.Name}   {rate.Update(status.Packets):0} packets/s");
        if (status.SinceLastPacket is not { } since) ImGui.TextDisabled("no packet yet");
        else if (since > s_lostAfter) ImGui.TextColored(s_lostColour, $"source lost: last packet {since.TotalSeconds:0.0} s ago");
        else ImGui.Text($"last packet {since.TotalMilliseconds:0} ms ago");
        ImGui.Text($"frames {output.Frames}  sent {output.Sent}  dropped {status.Dropped}  ignored {status.Ignored}");
        // A source's own counts (bones, records, why frames were dropped) can be long: they wrap.
        if (status.Detail is { } detail) ImGui.TextWrapped(detail);
        if (status.Refused > 0)
        {
            ImGui.PushStyleColor(ImGuiCol.Text, s_lostColour);
            ImGui.TextWrapped($"refused {status.Refused} datagrams from senders not allowed, last from {status.LastRefusedSender}");
            ImGui.PopStyleColor();
        }
        ImGui.Text(output.RoleId is { } role ? $"drives role {role}; the scenario's streams for it are silent" : "no role to drive");
        // The summary is taken relative to the current timestamp; with no samples in the window
        // there are no percentiles to show.
        var latency = source.Latency.Summary(Stopwatch.GetTimestamp());
        if (latency.Samples == 0) ImGui.TextDisabled($"latency: no tracker frame shown in the last {TrackingLatency.Window.TotalSeconds:0} s");
        else ImGui.TextWrapped($"latency p50 {latency.P50:0} ms  p99 {latency.P99:0} ms (arrival to the end of the frame that showed it, last {TrackingLatency.Window.TotalSeconds:0} s)");
        if (status.LastProblem is { } problem) ImGui.TextWrapped("last dropped: " + problem);
        if (status.IgnoredNames.Count > 0) ImGui.TextWrapped("ignored: " + string.Join(", ", status.IgnoredNames));

        if (ImGui.Button("Calibrate")) state.Trackers.Calibrate(source);
        ImGui.SameLine();
        if (ImGui.Button("Reset")) state.Trackers.ResetCalibration(source);
        ImGui.SameLine();
        // A null Neutral means no resting face has been captured for this source.
        ImGui.TextUnformatted(source.Calibration.Neutral is null ? "uncalibrated" : "neutral subtracted");

        // The plot is handed a reference to element 0, so the array must not be empty. The scale
        // is fixed at 0 to 1, which keeps bar heights comparable between frames.
        ImGui.PlotHistogram("##coefficients", ref output.Coefficients[0], output.Coefficients.Length, 0, "last coefficients", 0f, 1f, new Vector2(-1, 50));
        // Indices are sorted rather than values, so each value can still be paired with its name;
        // the name table must follow the same order as the coefficients. At most four above 0.01
        // are listed, the strongest first.
        var strongest = Enumerable.Range(0, output.Coefficients.Length)
            .Where(i => output.Coefficients[i] > 0.01f)
            .OrderByDescending(i => output.Coefficients[i])
            .Take(4)
            .Select(i => $"{VmcBlendShapeNames.Coefficients[i]} {output.Coefficients[i]:0.00}");
        ImGui.TextUnformatted(string.Join("  ", strongest));
        var angles = output.HeadAngles;
        ImGui.Text($"head angles {angles.X:0.0} {angles.Y:0.0} {angles.Z:0.0}");
    }

    /// <summary>Packets per second, measured over about a second.</summary>
    private sealed class PacketRate
    {
        private long _start = Stopwatch.GetTimestamp();
        private long _startPackets;
        private float _perSecond;

        /// <summary>
        /// Takes the running total, not the packets since the last call. Until a second has passed
        /// it returns the previous rate, 0 at first, which keeps the number from flickering. After
        /// that it divides the increase by the time that really passed: 90 more packets in 1.5 s
        /// give 60.
        /// </summary>
        public float Update(long packets)
        {
            double seconds = Stopwatch.GetElapsedTime(_start).TotalSeconds;
            if (seconds < 1) return _perSecond;
            _perSecond = (float)((packets - _startPackets) / seconds);
            // Time and count restart together; moving only one would skew the next rate.
            _start = Stopwatch.GetTimestamp();
            _startPackets = packets;
            return _perSecond;
        }
    }
}
