using BenchmarkDotNet.Attributes;
using Kavo.Host.Tests.Tracking;
using Kavo.Host.Tracking;
using Kavo.Host.Tracking.Body;
using Kavo.Host.Tracking.Pose;

namespace Kavo.Benchmarks.Tracking;

/// <summary>The landmark sources' work per frame: one camera-tracker frame with body, both hands and face decoded and
/// turned into its body and face records; and a VMC tracker's bones turned into a body record (calls to the host
/// left out).</summary>
[MemoryDiagnoser]
public class PoseFrameBenchmarks
{
    private byte[] _text = null!;
    private readonly PoseFrameDecoder _decoder = new();
    private readonly PoseFrame _frame = new();
    private readonly LandmarkRecordBuilder _landmarks = new();
    private readonly FaceMeshRecords _faces = new();
    private static readonly float[] s_noScores = new float[PoseFrame.Coefficients];
    private readonly VmcBodyLandmarks _body = new();
    private VmcBones _bones = null!;

    [GlobalSetup]
    public void Setup()
    {
        using var stream = typeof(PoseFrameBenchmarks).Assembly.GetManifestResourceStream("messi.jsonl")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        _text = copy.ToArray().AsSpan().TrimEnd((byte)'\n').ToArray();
        var decoder = new VmcDecoder((_, _) => { });
        decoder.Decode(TrackerBundle.Typical());
        _bones = decoder.Bones;
    }

    [Benchmark]
    public long DecodeAndBuildRecords()
    {
        if (!_decoder.Decode(_text, _frame).IsNone) throw new InvalidOperationException("the frame does not decode");
        var angles = FaceHeadAngles.Fit(_frame.Face, _frame.Width, _frame.Height);
        return _landmarks.Build(_frame).HasHand[0] + _faces.Build(_frame, _frame.HasBlendshapes ? _frame.Blendshapes : s_noScores, angles).Seq;
    }

    [Benchmark]
    public int VmcBonesToRecord() => _body.Build(_bones, VmcReferenceHumanoid.Male).HasHand[1];
}
