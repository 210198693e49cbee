using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The property behaviour of face shape by bones: a "faceshape_" key names an entry of the model's bone table,
/// its value (normally 0 to 1) a point between the keyframes of each bone of the entry.</summary>
/// <remarks>
/// Bones move by the difference between the transforms at the new and at the previous value of the key, so keys that
/// share a bone add up and whatever else set the bone is kept. Main thread only.
/// </remarks>
public class FaceCustom : PropertyAvatarBehaviour
{
    public const string TAG = "FaceCustom";

    public const string PROPERTY_FACESHAPE_FLAG = "faceshape_";

    /// <summary>Which part of a keyframe <see cref="_getTransform"/> reads.</summary>
    public enum TransformType
    {
        Position = 0,
        Scale = 1,
        Rotation = 2,
    }

    /// <summary>True when the model's own bone table was read.</summary>
    public bool hasInit;

    /// <summary>The bone table as a text asset of the model's bundle; the table is read from <see cref="faceCustomConfig"/>.</summary>
    public TextAsset? faceCustomTextAsset;

    /// <summary>The model's bone table text.</summary>
    public string faceCustomConfig = "";

    protected readonly FaceCustomTable _faceCustomTable = new();

    /// <summary>The bone table in force: the model's own entries and those merged into it.</summary>
    internal FaceCustomTable table => _faceCustomTable;

    protected NodeFinder? _nodeFinder;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(faceCustomConfig))
        {
            KLog.w(TAG, "face custom config is empty");
            return;
        }
        _nodeFinder = new NodeFinder(Node);
        bool ok = _faceCustomTable.initWithContent(faceCustomConfig);
        KLog.d(TAG, "faceCustomTable init: " + (ok ? "True" : "False"));
        hasInit = ok;
    }

    /// <summary>Applies a "faceshape_" key; true for every such key, also one the table lacks.</summary>
    /// <exception cref="FormatException">The value is not a finite number; no bone moved.</exception>
    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package)
    {
        if (string.IsNullOrEmpty(id) || !id.StartsWith(PROPERTY_FACESHAPE_FLAG, StringComparison.Ordinal)) return false;
        SetFaceShapeImp(id, FaceShapeNumber.Parse(value?.value, "face shape " + id));
        return true;
    }

    /// <summary>Moves the bones of key <paramref name="id"/> from its current value to <paramref name="degree"/>.</summary>
    public virtual void SetFaceShapeImp(string id, float degree)
    {
        if (!_faceCustomTable.prefaceMap.TryGetValue(id, out var preface))
        {
            KLog.w(TAG, "set degree: " + HostText.Cut(id) + " error, cannot find id!");
            return;
        }
        if (degree == preface.getDegree())
        {
            KLog.d(TAG, "set degree not work , degree same");
            return;
        }
        foreach (var bone in preface.boneList) _transformBone(bone, preface.getDegree(), degree);
        preface.setDegree(degree);
    }

    /// <summary>Merges the keys of <paramref name="config"/> into this behaviour's table; a key already there is replaced by
    /// the other table's own entry, and the bones it had moved stay where they are.</summary>
    public void addFaceCustomConfig(FaceCustomTable config)
    {
        if (!hasInit)
        {
            KLog.w(TAG, "add face custom config error,  current obj not init yet");
            return;
        }
        if (!config.isInit)
        {
            KLog.w(TAG, "add face custom config error,  config not init yet");
            return;
        }
        foreach (var (key, preface) in config.prefaceMap)
        {
            _faceCustomTable.prefaceMap.Remove(key);
            _faceCustomTable.prefaceMap[key] = preface;
        }
    }

    /// <summary>A new map of every key of the table with its current value; empty while no table was read.</summary>
    public Dictionary<string, float> getCurrentShapes()
    {
        var shapes = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (key, preface) in _faceCustomTable.prefaceMap) shapes[key] = preface.getDegree();
        return shapes;
    }

    /// <summary>The keyframe row of <paramref name="bone"/> at <paramref name="degree"/>: keyframe i stands for i / (count − 1),
    /// values outside 0..1 give the first or the last keyframe.</summary>
    /// <remarks>Interpolated component by component, the rotation too (not spherically, not normalised). Position and
    /// scale leave the fourth component 0.</remarks>
    public Vector4 _getTransform(float degree, OneBone bone, TransformType type)
    {
        var frames = bone.boneFrame;
        int last = frames.Count - 1;
        float p = last * degree;
        int lo = Math.Clamp((int)MathF.Floor(p), 0, last);
        int hi = Math.Clamp((int)MathF.Ceiling(p), 0, last);
        float t = p - lo;
        var a = Part(frames[lo], type);
        var b = Part(frames[hi], type);
        return (1 - t) * a + t * b;
    }

    /// <summary>Adds to the bone's local position, rotation (component by component) and scale the difference between its
    /// keyframe row at <paramref name="destDegree"/> and at <paramref name="oldDegree"/>.</summary>
    public void _transformBone(OneBone bone, float oldDegree, float destDegree)
    {
        var node = _nodeFinder?.findNode(bone.boneId);
        if (node is null)
        {
            KLog.w(TAG, "transformBone error, cannot find node with id: " + bone.boneId);
            return;
        }
        if (bone.boneFrame.Count == 0)
        {
            // A table line of exactly 11 tokens: the bone has nothing to move to.
            if (!bone.reportedWithoutFrames) KLog.w(TAG, "transformBone skipped, bone without keyframes: " + bone.boneId);
            bone.reportedWithoutFrames = true;
            return;
        }
        var position = toV3(_getTransform(destDegree, bone, TransformType.Position)) - toV3(_getTransform(oldDegree, bone, TransformType.Position));
        var rotation = _getTransform(destDegree, bone, TransformType.Rotation) - _getTransform(oldDegree, bone, TransformType.Rotation);
        var scale = toV3(_getTransform(destDegree, bone, TransformType.Scale)) - toV3(_getTransform(oldDegree, bone, TransformType.Scale));
        node.LocalPosition += position;
        var q = node.LocalRotation;
        node.LocalRotation = new Quaternion(q.X + rotation.X, q.Y + rotation.Y, q.Z + rotation.Z, q.W + rotation.W);
        node.LocalScale += scale;
    }

    /// <summary>The first three of four components.</summary>
    public static Vector3 toV3(Vector4 value) => new(value.X, value.Y, value.Z);

    private static Vector4 Part(OneBoneFrame f, TransformType type) => type switch
    {
        TransformType.Position => new Vector4(f.targetPx, f.targetPy, f.targetPz, 0),
        TransformType.Scale => new Vector4(f.targetSx, f.targetSy, f.targetSz, 0),
        _ => new Vector4(f.targetRx, f.targetRy, f.targetRz, f.targetRw),
    };
}
