using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample head role's blends between live tracking and its idle recording, in its exported frames: the steps
/// of a blend change the picture evenly, and the frames after its last step do not jump to the target.</summary>
/// <remarks>The frames are written to TestResults/idle for a look.</remarks>
public sealed class HeadRoleIdleBlendTests() : HeadRoleTest(GLTextures.Device())
{
    private const RoleID Id = 10;
    private const int Width = 180, Height = 320;

    /// <summary>A user sitting still with a smile, turned a little: live frames a short way from the idle face.</summary>
    private static readonly float[] Talking = TestFaces.Frame(("jawOpen", 0.08f), ("mouthSmile_L", 0.3f), ("mouthSmile_R", 0.3f), ("browInnerUp", 0.15f));

    private enum Kind { Live, Blend, Idle }

    private readonly List<(ExportedPicture Picture, Kind Kind)> _frames = new();

    private RoleDefaultExpression Idle => Head(Id).defaultExpression!;

    /// <summary>One frame, with a live frame when <paramref name="live"/>: its exported picture and what made it.</summary>
    private void Frame(bool live)
    {
        int toIdle = Idle.External2DefaultFusionFrame, toLive = Idle.Default2ExternalFusionFrame;
        if (live) Expression(Id, Talking, 2, 5, -1);
        else Step();
        bool blend = Idle.External2DefaultFusionFrame > toIdle || Idle.Default2ExternalFusionFrame < toLive;
        var picture = ExportedPicture.Read(Engine, Host.Textures.Last(t => t.RoleId == Id).TextureId);
        picture.Save("idle", $"frame-{_frames.Count:000}");
        _frames.Add((picture, blend ? Kind.Blend : Idle.GetDefaultExpressionStatus() ? Kind.Idle : Kind.Live));
    }

    [SkippableFact]
    public void No_frame_of_a_blend_nor_the_one_after_its_last_step_jumps()
    {
        EnterLitSampleHead(Id, Width, Height);
        // Past the blend that follows initialisation, then the gap, the ten steps into the recording and two seconds of it,
        // and live frames again.
        for (int i = 0; i < 12; i++) Frame(live: true);
        for (int i = 0; i < 70; i++) Frame(live: false);
        for (int i = 0; i < 15; i++) Frame(live: true);

        var changes = Enumerable.Range(12, _frames.Count - 12).Select(i => (Pixels: _frames[i - 1].Picture.Changed(_frames[i].Picture), _frames[i].Kind)).ToList();
        var blends = Runs(changes.Select(c => c.Kind == Kind.Blend).ToList()).ToList();
        Assert.Equal([10, 10], blends.Select(r => r.Count));
        double idle = changes.Where(c => c.Kind == Kind.Idle).Average(c => c.Pixels);
        foreach (var (start, count) in blends)
        {
            // The steps, and the two frames after the last one: where a blend that stops short of its target jumps to it.
            var steps = changes.Skip(start).Take(count).Select(c => c.Pixels).ToList();
            var landing = changes.Skip(start + count).Take(2).Select(c => c.Pixels).ToList();
            double typical = steps.Average();
            Assert.True(steps.Concat(landing).Max() <= 2 * typical,
                $"a frame changes {steps.Concat(landing).Max()} pixels, the blend's steps {typical:0} on average (the idle's frames {idle:0}): "
                + string.Join(", ", steps) + " | " + string.Join(", ", landing));
        }
    }

    /// <summary>The runs of true values: where each starts and how long it is.</summary>
    private static IEnumerable<(int Start, int Count)> Runs(List<bool> values)
    {
        for (int i = 0; i < values.Count; i++)
        {
            if (!values[i]) continue;
            int start = i;
            while (i < values.Count && values[i]) i++;
            yield return (start, i - start);
        }
    }
}
