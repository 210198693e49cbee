using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Face;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Role;

/// <summary>Posing sample male bodies from landmark records, as a frame does for each body role: the record read, the 16
/// joints, hips, spine and both arms posed with the IK targets placed, both hands' 15 finger joints, then the full-body
/// IK solve.</summary>
/// <remarks>
/// No GPU work: the null device. Two records alternate (a wave at two moments, both hands reported, the fingers half
/// closed and open), so every bone turns every frame, as tracking does. The bodies are placed as rooms place roles, 20
/// units apart.
/// </remarks>
[MemoryDiagnoser]
public unsafe class BodyPoseBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private BodyComponent[] _bodies = null!;
    private FullBodyIK[] _solvers = null!;
    private readonly nint[] _records = new nint[2];
    private System.Numerics.Vector3[][] _rests = null!;
    private int _frame;

    [Params(1, 16)]
    public int Bodies;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: LogType.Error));
        var template = SampleBody();
        _bodies = new BodyComponent[Bodies];
        _solvers = new FullBodyIK[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var body = EngineObject.Instantiate(template);
            body.Position = new System.Numerics.Vector3(20f * i, 0, 0);
            _bodies[i] = body.GetComponent<BodyComponent>()!;
            _solvers[i] = body.GetComponent<FullBodyIK>()!;
        }
        // The skeletons are measured in the first frame.
        _engine.Step();
        for (int r = 0; r < 2; r++) _records[r] = Record(r);
        _rests = _solvers.Select(s => new[] { s.hipsTarget!, s.headTarget!, s.leftHandTarget!, s.rightHandTarget!, s.leftFootTarget!, s.rightFootTarget! }
            .Select(t => t.Position).ToArray()).ToArray();
        for (int i = 0; i < 4; i++) PoseAndSolve();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var record in _records) NativeMemory.Free((void*)record);
        _engine.Dispose();
    }

    [Benchmark]
    public void PoseAndSolve()
    {
        var record = _records[_frame++ & 1];
        for (int i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            body.SetPoseInfo(i, BaseRoom.BODY_LANDMARK_TYPE, record);
            body.UpdateBones();
            body.UpdateHandBones(true);
            body.UpdateHandBones(false);
            _solvers[i].Solve();
        }
    }

    /// <summary>The solver alone with every target off its bone: the hips shifted, the head leaning, both hands and both
    /// feet moved (alternating between two places), so that every chain is solved.</summary>
    [Benchmark]
    public void SolveEveryChain()
    {
        var offset = (_frame++ & 1) == 0 ? new System.Numerics.Vector3(0.02f, 0.05f, 0.08f) : new System.Numerics.Vector3(-0.02f, 0.03f, 0.12f);
        for (int i = 0; i < _solvers.Length; i++)
        {
            var solver = _solvers[i];
            var rest = _rests[i];
            solver.hipsTarget!.Position = rest[0] + offset * 0.2f;
            solver.headTarget!.Position = rest[1] + offset;
            solver.leftHandTarget!.Position = rest[2] + offset * 2f;
            solver.rightHandTarget!.Position = rest[3] + offset * 2f;
            solver.leftFootTarget!.Position = rest[4] + offset;
            solver.rightFootTarget!.Position = rest[5] - offset;
            solver.Solve();
        }
    }

    private static Node SampleBody()
    {
        var bundlePath = Path.Combine(SampleHeadAssets.ContentRoot(), "avatars/body/kavo_body_male.bundle");
        var bundle = AssetBundle.LoadFromFile(bundlePath) ?? throw new InvalidOperationException(bundlePath + " does not open");
        return bundle.LoadAsset<Node>("Body.glb") ?? throw new InvalidOperationException("Body.glb does not load");
    }

    // A standing user waving with the right arm; the second record a moment later, the hands open instead of half closed.
    private static nint Record(int moment)
    {
        var record = (LandmarkInfo*)NativeMemory.AllocZeroed(LandmarkInfo.Size);
        void Point(int k, float x, float y, float z = 0f)
        {
            record->landmarks[4 * k] = x;
            record->landmarks[4 * k + 1] = y;
            record->landmarks[4 * k + 2] = z;
            record->landmarks[4 * k + 3] = 0.99f;
        }
        float swing = moment == 0 ? -0.04f : 0.04f;
        Point(7, 0.54f, 0.30f); Point(8, 0.46f, 0.30f);
        Point(11, 0.62f, 0.40f, 0.01f * moment); Point(12, 0.38f, 0.40f);
        Point(13, 0.635f, 0.58f); Point(14, 0.28f, 0.33f, -0.02f);
        Point(15, 0.645f, 0.74f); Point(16, 0.30f + swing, 0.17f, -0.03f);
        Point(23, 0.56f, 0.75f); Point(24, 0.44f, 0.75f);
        Point(25, 0.565f, 1.0f); Point(26, 0.435f, 1.0f);
        Point(27, 0.565f, 1.25f); Point(28, 0.435f, 1.25f);
        record->hasHand[0] = 1;
        record->hasHand[1] = 1;
        float bend = moment == 0 ? 0.5f : 0.05f;
        for (int finger = 0; finger < 5; finger++)
        {
            float x = 0, y = -0.03f, angle = 0;
            for (int k = 0; k < 4; k++)
            {
                int point = 1 + 4 * finger + k;
                foreach (var hand in new[] { 0, 1 })
                {
                    var values = hand == 0 ? &record->leftHandLanmarks[0] : &record->rightHandLanmarks[0];
                    values[3 * point] = x;
                    values[3 * point + 1] = y;
                    values[3 * point + 2] = 0.02f * (finger - 2);
                }
                angle += k > 0 ? bend : 0f;
                x += 0.03f * MathF.Sin(angle);
                y -= 0.03f * MathF.Cos(angle);
            }
        }
        return (nint)record;
    }
}
