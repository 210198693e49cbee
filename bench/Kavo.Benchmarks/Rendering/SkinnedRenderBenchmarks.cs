/*
 * Measures a frame in which skinned meshes are deformed and drawn, each by its own camera. Setup
 * builds a two-bone chain, a skinned grid and a camera per mesh, and collects the upper bones in a
 * list. Frame turns those bones, advances the manual clock, steps the engine and waits for the
 * GPU.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Engine;
using Kavo.Engine.OpenGL;

namespace Kavo.Benchmarks.Rendering;

/// <summary>One frame with N skinned 6,000-vertex meshes, each rendered by its own camera into its own 512 × 512 render texture.</summary>
/// <remarks>Needs a display (run under <c>xvfb-run -a</c>); the frame waits for the GPU (glFinish) so GPU time counts.</remarks>
[MemoryDiagnoser]
public class SkinnedRenderBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;
    private GLGraphicsDevice _device = null!;
    private readonly List<Node> _bones = new();
    private float _angle;

    [Params(1, 4, 16)]
    public int Meshes;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = OpenGLGraphics.CreateEngine(new EngineOptions(_clock, ConsoleLogMinimum: LogType.Warning), new GLDeviceOptions(Hidden: true, Width: 64, Height: 64, DebugOutput: false));
        _device = (GLGraphicsDevice)_engine.Graphics.Device;
        var material = new Material(Shader.Find(BuiltinShaders.LitName)!) { Color = Color.White };
        new Node("light").AddComponent<Light>();
        for (int i = 0; i < Meshes; i++)
        {
            // Each mesh on its own layer, 20 units apart, as avatars are.
            int layer = 5 + i % 25;
            var root = new Node("avatar" + i) { LocalPosition = new Vector3(20 * i, 0, 0), Layer = layer };
            var lower = new Node("lower", root);
            // The 0.5 offset cancels the -0.5 translation in bone 1's bind pose, so an unrotated
            // bone leaves the grid in its rest shape.
            var upper = new Node("upper", lower) { LocalPosition = new Vector3(0, 0.5f, 0) };
            var mesh = BenchmarkMeshes.Grid(6_000, "face" + i);
            BenchmarkMeshes.AddSkin(mesh);
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            // The order must match the bone indices in AddSkin's weights: 0 is lower, 1 is upper.
            renderer.Bones = [lower, upper];
            renderer.SharedMaterial = material;
            _bones.Add(upper);

            // The grid faces -Z, so the camera stands on its front side, at the same X as its
            // mesh.
            var cameraNode = new Node("camera" + i) { LocalPosition = new Vector3(20 * i, 0, -2) };
            var camera = cameraNode.AddComponent<Camera>();
            camera.cullingMask = 1 << layer;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.targetTexture = new RenderTexture(512, 512, 16, name: "target" + i);
        }
        for (int i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _angle += 1f;
        // The sine's argument grows by 0.1 per frame, so the bones swing between -20 and 20 and
        // the pose changes from frame to frame; the first frame gives 20 * sin(0.1), about 2.
        foreach (var bone in _bones) bone.LocalRotation = Quat.Euler(0, 0, 20f * MathF.Sin(_angle * 0.1f));
        _clock.Advance(0.04);
        _engine.Step();
        _device.Gl.Finish();
    }
}
