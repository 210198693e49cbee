using System.Globalization;
using System.Numerics;
using System.Text;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>A model built in code with a face-shape behaviour over two bones, "jaw" and "nose" below "head", and bone
/// tables written line by line.</summary>
public abstract class FaceShapeTest : ResourceTest
{
    protected static readonly Vector3 JawRest = new(0, -0.05f, 0.02f);
    protected static readonly Vector3 NoseRest = new(0, 0.01f, 0.09f);

    protected Node Root { get; private set; } = null!;
    protected Node Jaw { get; private set; } = null!;
    protected Node Nose { get; private set; } = null!;
    protected ZorOvurAvador Face { get; private set; } = null!;

    /// <summary>The model with its bones at rest and a face-shape behaviour created over <paramref name="table"/>.</summary>
    protected ZorOvurAvador Build(string table)
    {
        Root = new Node("Model");
        // Created while inactive, so that the table is set before the behaviour is created.
        Root.SetActive(false);
        var head = new Node("head", Root);
        Jaw = new Node("jaw", head) { LocalPosition = JawRest };
        Nose = new Node("nose", head) { LocalPosition = NoseRest };
        Face = Root.AddComponent<ZorOvurAvador>();
        Face.faceCustomConfig = table;
        Root.SetActive(true);
        return Face;
    }

    /// <summary>One keyframe: position, scale, rotation.</summary>
    protected readonly record struct Frame(Vector3 Position, Vector3 Scale, Quaternion Rotation)
    {
        public static Frame At(Vector3 position) => new(position, Vector3.One, Quaternion.Identity);
    }

    /// <summary>A bone table line: the key, the bone and the keyframes' numbers.</summary>
    protected static string Line(string key, string bone, params Frame[] frames)
    {
        var text = new StringBuilder(key).Append(' ').Append(bone);
        foreach (var f in frames)
            foreach (var v in new[] { f.Position.X, f.Position.Y, f.Position.Z, f.Scale.X, f.Scale.Y, f.Scale.Z, f.Rotation.X, f.Rotation.Y, f.Rotation.Z, f.Rotation.W })
                text.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
        return text.Append('\n').ToString();
    }

    /// <summary>Three keyframes, rest in the middle: value 0 takes the bone by −<paramref name="move"/>, 1 by +<paramref name="move"/>,
    /// with scale and rotation about x the same way.</summary>
    protected static string Spread(string key, string bone, Vector3 rest, Vector3 move, float scale = 0, float turn = 0) =>
        Line(key, bone,
            new Frame(rest - move, new Vector3(1 - scale), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -turn)),
            new Frame(rest, Vector3.One, Quaternion.Identity),
            new Frame(rest + move, new Vector3(1 + scale), Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn)));

    protected bool Set(string key, string value) => Face.OnPropertyChanged(key, new OnePackageProperty { property = key, value = value }, null);

    protected string[] Lines(string tag, HostLevel level) => Host.Messages(tag, level);

    protected static void AssertAt(Node bone, Vector3 position, Vector3 scale, Quaternion rotation, float tolerance = 1e-6f)
    {
        Assert.True(Vector3.Distance(bone.LocalPosition, position) <= tolerance, $"{bone.Name} at {bone.LocalPosition}, expected {position}");
        Assert.True(Vector3.Distance(bone.LocalScale, scale) <= tolerance, $"{bone.Name} scaled {bone.LocalScale}, expected {scale}");
        var r = bone.LocalRotation;
        Assert.True(Vector4.Distance(new Vector4(r.X, r.Y, r.Z, r.W), new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W)) <= tolerance,
            $"{bone.Name} turned {r}, expected {rotation}");
    }

    protected static void AssertAtRest(Node bone, Vector3 rest, float tolerance = 1e-6f) => AssertAt(bone, rest, Vector3.One, Quaternion.Identity, tolerance);
}
