/*
 * Samples animation clips directly onto a rig, without an Animator or an engine step, and compares
 * the resulting pose with values worked out by hand. SampleAnimation receives a root node and a
 * time; it maps the time through the clip's wrap mode, finds each curve's node by its path below
 * that root, and writes the interpolated value. The tests cover interpolation kinds, wrap modes,
 * the kinds of property a curve can drive, and curves whose node is missing.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Animation;

public sealed class ClipSamplingTests : EngineFixture
{
    /// <summary>
    /// Linear is checked at the keys and the midpoint, where it agrees with spherical by symmetry.
    /// Step holds the first key until the time of the next one is reached, hence 0 at 0.5 and 90 at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 45f)]
    [InlineData(CurveInterpolation.Linear, 1f, 90f)]
    [InlineData(CurveInterpolation.Spherical, 0.25f, 22.5f)]
    [InlineData(CurveInterpolation.Spherical, 0.5f, 45f)]
    [InlineData(CurveInterpolation.Step, 0.5f, 0f)]
    [InlineData(CurveInterpolation.Step, 1f, 90f)]
    public void Rotation_curves_interpolate_between_keys(CurveInterpolation interpolation, float time, float expectedDegrees)
    {
        var rig = new TwoBoneRig();
        TwoBoneRig.Turn(interpolation: interpolation).SampleAnimation(rig.Root, time);
        Assert.Equal(expectedDegrees, rig.ChildZ, 0.01f);
    }

    [Fact]
    public void Normalised_linear_rotation_differs_from_spherical_between_keys_and_stays_unit()
    {
        var rig = new TwoBoneRig();
        // A quarter of the way to 120 degrees, blending the quaternions and normalising gives
        // about 27.8 degrees against the spherical 30. The wide angle makes the gap large enough
        // to test.
        TwoBoneRig.Turn(degrees: 120f, interpolation: CurveInterpolation.Linear).SampleAnimation(rig.Root, 0.25f);
        float linear = rig.ChildZ;
        Assert.Equal(1f, rig.Child.LocalRotation.Length(), 1e-5f);
        TwoBoneRig.Turn(degrees: 120f, interpolation: CurveInterpolation.Spherical).SampleAnimation(rig.Root, 0.25f);
        Assert.Equal(30f, rig.ChildZ, 0.01f);
        Assert.True(MathF.Abs(linear - 30f) > 0.5f, $"normalised linear gave {linear}");
    }

    /// <summary>
    /// Once and ClampForever clamp to the clip's ends, so 1.5 and 7 both read as 1. Loop wraps in
    /// both directions: 1.25 becomes 0.25, and -0.25 becomes 0.75, which is 67.5 degrees.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 1.5f, 90f)]
    [InlineData(WrapMode.Once, -1f, 0f)]
    [InlineData(WrapMode.Loop, 1.25f, 22.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 67.5f)]
    [InlineData(WrapMode.ClampForever, 7f, 90f)]
    public void Times_outside_the_clip_follow_its_wrap_mode(WrapMode wrapMode, float time, float expectedDegrees)
    {
        var rig = new TwoBoneRig();
        TwoBoneRig.Turn(wrapMode: wrapMode).SampleAnimation(rig.Root, time);
        Assert.Equal(expectedDegrees, rig.ChildZ, 0.01f);
    }

    [Fact]
    public void Position_scale_and_blend_shape_curves_drive_their_properties()
    {
        var rig = new TwoBoneRig();
        var renderer = rig.Child.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = MeshWithShapes("smile", "blink");
        var clip = new AnimationClip("face");
        // Values lie flat, three floats per key, so two keys need six. Sampling at 1 s falls
        // halfway between the keys at 0 and 2.
        clip.AddCurve(new ClipCurve("Bone", CurveProperty.LocalPosition, [0f, 2f], [0, 0, 0, 2, 4, 6]));
        clip.AddCurve(new ClipCurve("", CurveProperty.LocalScale, [0f, 2f], [1, 1, 1, 3, 3, 3]));
        // A blend shape takes one float per key and is chosen by name; "blink" was added second,
        // so it is index 1 on the renderer.
        clip.AddCurve(new ClipCurve(TwoBoneRig.ChildPath, CurveProperty.BlendShape, [0f, 2f], [0, 100], blendShapeName: "blink"));

        clip.SampleAnimation(rig.Root, 1f);

        Assert.Equal(new Vector3(1, 2, 3), rig.Bone.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), rig.Root.LocalScale);
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));
        Assert.Equal(50f, renderer.GetBlendShapeWeight(1), 0.001f);
    }

    [Fact]
    public void A_curve_on_a_missing_node_is_skipped_with_a_warning_and_the_rest_plays()
    {
        var log = new LogRecorder(Engine);
        var rig = new TwoBoneRig();
        var clip = TwoBoneRig.Turn();
        clip.AddCurve(new ClipCurve("Bone/Gone", CurveProperty.LocalPosition, [0f, 1f], [0, 0, 0, 5, 5, 5]));
        // A second curve on the same missing node: the single warning expected below shows that
        // they are reported per node and not per curve.
        clip.AddCurve(new ClipCurve("Bone/Gone", CurveProperty.LocalScale, [0f, 1f], [1, 1, 1, 2, 2, 2]));

        clip.SampleAnimation(rig.Root, 1f);

        Assert.Equal(90f, rig.ChildZ, 0.01f);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("'Bone/Gone'", warning);
        Assert.Contains("'bend'", warning);
    }

    /// <summary>
    /// Shapes get their indices in the order of the names. The mesh has one vertex, so each frame
    /// carries a single position delta.
    /// </summary>
    internal static Mesh MeshWithShapes(params string[] names)
    {
        var mesh = new Mesh("face") { Vertices = [Vector3.Zero] };
        foreach (var name in names) mesh.AddBlendShapeFrame(name, 100f, [Vector3.UnitX], null, null);
        return mesh;
    }
}
