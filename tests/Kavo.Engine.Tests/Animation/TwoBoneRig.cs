using System.Numerics;

namespace Kavo.Engine.Tests.Animation;

/// <summary>A root with a bone and the bone's child; clips turn or move the child.</summary>
internal sealed class TwoBoneRig
{
    public const string ChildPath = "Bone/Child";

    public TwoBoneRig(string name = "Rig")
    {
        Root = new Node(name);
        Bone = new Node("Bone", Root);
        Child = new Node("Child", Bone) { LocalPosition = new Vector3(0f, 1f, 0f) };
    }

    public Node Root { get; }

    public Node Bone { get; }

    public Node Child { get; }

    /// <summary>The child's turn about Z in degrees, in (-180, 180].</summary>
    public float ChildZ => Signed(Child.LocalEulerAngles.Z);

    /// <summary>The child's turn about Y in degrees, in (-180, 180].</summary>
    public float ChildY => Signed(Child.LocalEulerAngles.Y);

    /// <summary>A clip that turns the child about <paramref name="axis"/> from 0 to <paramref name="degrees"/> over <paramref name="length"/> seconds.</summary>
    public static AnimationClip Turn(string name = "bend", float degrees = 90f, float length = 1f, WrapMode wrapMode = WrapMode.Once,
        CurveInterpolation interpolation = CurveInterpolation.Spherical, Vector3? axis = null, string path = ChildPath)
    {
        var end = Quat.AngleAxis(degrees, axis ?? Vector3.UnitZ);
        var clip = new AnimationClip(name) { WrapMode = wrapMode };
        clip.AddCurve(new ClipCurve(path, CurveProperty.LocalRotation, [0f, length], [0, 0, 0, 1, end.X, end.Y, end.Z, end.W], interpolation));
        return clip;
    }

    /// <summary>A clip that holds the child at <paramref name="x"/> on the X axis.</summary>
    public static AnimationClip HoldX(string name, float x, float length = 1f)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.AddCurve(new ClipCurve(ChildPath, CurveProperty.LocalPosition, [0f, length], [x, 1, 0, x, 1, 0]));
        return clip;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
