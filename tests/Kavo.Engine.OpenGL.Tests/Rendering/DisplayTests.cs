/*
 * Checks when a second display gets its window and when GPU resources are given back. Both tests
 * build a scene through SceneBuilder, advance it with Step and then compare counters on Device.
 * Order matters: an activation, a screenshot request or a Destroy is checked only after a
 * following Step has run.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class DisplayTests : GLTest
{
    /// <summary>
    /// Two displays make index 1 usable below, while the device still starts with a single window.
    /// </summary>
    protected override EngineOptions Options => new(Clock, ConsoleLogMinimum: null, DisplayCount: 2);

    [SkippableFact]
    public void Activating_a_display_opens_its_window_and_its_cameras_render_there_at_its_resolution()
    {
        _ = Engine;
        SceneBuilder.MeshObject("cube", Shapes.Cube(), SceneBuilder.Material("Kavo/Unlit", Color.Green), Vector3.Zero);
        var camera = SceneBuilder.Camera("second", new Vector3(0, 0, -5));
        camera.targetTexture = null;
        camera.targetDisplay = 1;
        Assert.Equal(1, Device.WindowCount);

        Step();
        Assert.Equal(2, Displays.Count);
        // A camera of a display that is not active renders nothing and opens nothing.
        Assert.Equal(1, Device.WindowCount);

        Displays.Activate(1);
        Displays.SetRenderingResolution(1, 200, 100);
        var path = Path.Combine(Path.GetTempPath(), $"kavo-display-{Guid.NewGuid():N}.png");
        Step();
        // The request sits between two frames, and the file is read only after the second one.
        ScreenCapture.CaptureScreenshot(path, 1);
        Step();

        Assert.Equal(2, Device.WindowCount);
        Assert.Equal((200, 100), Engine.Graphics.GetTargetSize(camera));
        var image = Texture2D.Decode(File.ReadAllBytes(path), "display 1");
        File.Delete(path);
        Assert.Equal((200, 100), (image.Width, image.Height));
        Assert.Equal(Color.Green, image.GetPixel(100, 50));
        // Alpha is forced to 1 on both sides, so only red, green and blue decide.
        Assert.Equal(SceneBuilder.Background with { A = 1f }, image.GetPixel(5, 5) with { A = 1f }, new ColorComparer());
    }

    [SkippableFact]
    public void Resources_are_released_when_their_owners_are_destroyed()
    {
        _ = Engine;
        var texture = TestScene.Checker(16, 2);
        var mesh = Shapes.Cube();
        var renderer = SceneBuilder.MeshObject("cube", mesh, SceneBuilder.Material("Kavo/Lit", Color.White, texture), Vector3.Zero);
        var strip = new SkinnedStrip("strip", Vector3.Zero, SceneBuilder.Material("Kavo/Lit", Color.White));
        strip.Renderer.SetBlendShapeWeight(0, 50f);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));
        Step();
        int before = Device.ResourceCount;
        // Cube mesh, checker, strip mesh, the strip's skinned vertices (blended and skinned on the CPU: it is small) and the camera's target.
        Assert.Equal(5, before);

        EngineObject.Destroy(strip.Root);
        EngineObject.Destroy(renderer.Node);
        EngineObject.Destroy(mesh);
        EngineObject.Destroy(texture);
        EngineObject.Destroy(camera.targetTexture);
        // Four of the five counted resources lose their owner here, so 5 - 4 = 1 must remain after
        // this frame.
        Step();
        // The strip's mesh is an asset nobody destroyed; everything else is gone.
        Assert.Equal(1, Device.ResourceCount);
    }

    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        /// <summary>
        /// Each channel may be off by less than 0.02, about 5 steps of 255, which absorbs 8-bit
        /// rounding.
        /// </summary>
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f && MathF.Abs(a.A - b.A) < 0.02f;

        /// <summary>
        /// Colours that compare equal can still differ in their bits, so a constant keeps equal
        /// values on equal hashes.
        /// </summary>
        public int GetHashCode(Color color) => 0;
    }
}
