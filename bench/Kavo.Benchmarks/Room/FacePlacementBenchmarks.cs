using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Face;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Room;

/// <summary>The face-only role's placement of one face record on the sample face avatar: nine skinned points and 36
/// pair triangulations against the role camera's rays, then the root bone moved.</summary>
/// <remarks>Null device, no display needed. Two records alternate (the face 5 % of the picture apart), so the avatar
/// moves on every record, as with tracking.</remarks>
[MemoryDiagnoser]
public class FacePlacementBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private ReziViridiComputer _computer = null!;
    private readonly KavoFaceExpression[] _records = new KavoFaceExpression[2];
    private int _record;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: LogType.Warning));
        var bundlePath = Path.Combine(SampleHeadAssets.ContentRoot(), "avatars/face/kavo_face.bundle");
        var bundle = AssetBundle.LoadFromFile(bundlePath) ?? throw new InvalidOperationException(bundlePath + " does not open");
        var model = EngineObject.Instantiate(bundle.LoadAsset<Node>("Face.glb") ?? throw new InvalidOperationException("Face.glb does not load"));
        // The face camera as the role places it: 1 in front of the face, looking back, a 360 × 640 texture.
        var cameraNode = new Node("Camera", model) { LocalPosition = new(0, 1.64f, 1f), LocalRotation = Quat.Euler(0, 180, 0) };
        var camera = cameraNode.AddComponent<Camera>();
        camera.fieldOfView = 24f;
        camera.targetTexture = new RenderTexture(360, 640, 16, name: "face");
        _computer = model.GetComponentInChildren<ReziViridiComputer>() ?? throw new InvalidOperationException("the face avatar has no placement");
        _computer.prepare();
        _engine.Step();
        for (int r = 0; r < 2; r++) _records[r] = Seen(camera, new Vector2(0.05f * r, 0));
        for (int i = 0; i < 4; i++) Place();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Place() => _computer.UpdateFacePosition(_records[_record++ & 1]);

    // The record whose face points are where the camera sees the avatar's placed vertices now, shifted in the image.
    private KavoFaceExpression Seen(Camera camera, Vector2 shift)
    {
        var record = new KavoFaceExpression();
        var points = ReziViridiComputer.FacePointIndices;
        for (int k = 0; k < points.Length; k++)
        {
            var viewport = camera.WorldToViewportPoint(_computer.countCurrentPoint(k));
            record.landmarks[2 * points[k]] = 1f - viewport.X + shift.X;
            record.landmarks[2 * points[k] + 1] = 1f - viewport.Y + shift.Y;
        }
        return record;
    }
}
