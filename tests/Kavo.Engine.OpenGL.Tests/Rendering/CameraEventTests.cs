/*
 * Subscribes to both end-of-camera events, logs each call with its frame number and reads the
 * centre pixel inside the handler. Three frames then check the order, a colour change and a
 * disabled camera. The handlers stay subscribed throughout, so the call list is cleared between
 * frames.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class CameraEventTests : GLTest
{
    [SkippableFact]
    public void End_of_camera_fires_once_per_camera_per_frame_after_its_pixels_are_complete()
    {
        _ = Engine;
        var material = SceneBuilder.Material("Kavo/Unlit", Color.Red);
        SceneBuilder.MeshObject("cube", Shapes.Cube(), material, Vector3.Zero);
        // Created first but with the higher depth, so the expected order can only come from depth,
        // not from creation.
        var late = SceneBuilder.Camera("late", new Vector3(0, 0, -5), depth: 1f);
        var early = SceneBuilder.Camera("early", new Vector3(0, 0, -5), depth: -1f);
        var calls = new List<string>();
        var centre = new Dictionary<string, (byte, byte, byte, byte)>();
        RenderPipeline.endCameraRendering += (context, camera) =>
        {
            calls.Add($"{context.FrameCount}:end:{camera.Name}");
            // Read here and not after Step, to prove the target is already complete when the event
            // fires.
            centre[camera.Name] = Pixels.Read(camera.targetTexture!)[32, 32];
        };
        Camera.PostRender += camera => calls.Add($"{Time.frameCount}:post:{camera.Name}");

        Step();
        Assert.Equal(["1:end:early", "1:post:early", "1:end:late", "1:post:late"], calls);
        Pixels.AssertColor(centre["early"], 255, 0, 0);
        Pixels.AssertColor(centre["late"], 255, 0, 0);

        // A change made in this frame's Update is already in the pixels the handler sees.
        material.Color = Color.Blue;
        calls.Clear();
        Step();
        Assert.Equal(4, calls.Count);
        Pixels.AssertColor(centre["early"], 0, 0, 255);
        Pixels.AssertColor(centre["late"], 0, 0, 255);

        // A disabled camera must raise neither event.
        late.Enabled = false;
        calls.Clear();
        Step();
        Assert.Equal(["3:end:early", "3:post:early"], calls);
    }
}
