/*
 * Drives a real ImGui context from an InputState for up to six frames and checks that a button
 * still reports a click when press and release both come between two frames. Each frame runs
 * BeginFrame, the input changes, Feed, then NewFrame, so ImGui sees the input of that same frame.
 */
using System.Numerics;
using ImGuiNET;
using Kavo.Engine;
using Kavo.Host.Overlay;

namespace Kavo.Host.Tests.Overlay;

public sealed class ImGuiInputTests
{
    [Fact]
    public void A_click_pressed_and_released_within_one_frame_still_clicks_a_button()
    {
        ImGuiNativeLoader.Install();
        var context = ImGui.CreateContext();
        try
        {
            var io = ImGui.GetIO();
            // ImGui needs a built font atlas before NewFrame, and asking for its pixels builds it;
            // the pixels themselves are not used.
            io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out _, out _);
            io.DisplaySize = new Vector2(400, 300);
            // A slow frame rate: the whole click falls between two frames.
            io.DeltaTime = 1f / 8f;
            var input = new InputState();
            int clickedAt = -1;
            for (int frame = 0; frame < 6 && clickedAt < 0; frame++)
            {
                input.BeginFrame();
                // Two frames pass first, so the button has been laid out before the mouse reaches
                // it.
                if (frame == 2)
                {
                    input.SetMousePosition(new Vector2(50, 30));
                    input.SetMouseButton(0, true);
                    input.SetMouseButton(0, false);
                    Assert.False(input.GetMouseButton(0), "the held state alone shows no press");
                }
                ImGuiInput.Feed(io, input);
                ImGui.NewFrame();
                ImGui.SetNextWindowPos(Vector2.Zero);
                ImGui.SetNextWindowSize(new Vector2(200, 100));
                ImGui.Begin("panel", ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoMove);
                if (ImGui.Button("Calibrate", new Vector2(100, 40))) clickedAt = frame;
                ImGui.End();
                ImGui.Render();
            }
            // The click may show up to two frames after the input; -1, no click at all, fails too.
            Assert.InRange(clickedAt, 2, 4);
        }
        finally
        {
            ImGui.DestroyContext(context);
        }
    }
}
