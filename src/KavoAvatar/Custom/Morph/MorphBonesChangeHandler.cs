using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The bone part of morph shapes: merges a morph's bone table into the role's face shape and drives its keys to
/// 1.0 while the morph is on, back to 0.5 when it is taken off.</summary>
/// <remarks>A role without a face-shape behaviour keeps its bones; the tables are still recorded. Main thread only.</remarks>
public sealed class MorphBonesChangeHandler(Node comp) : IMorphHandler(comp)
{
    public const string TAG = "MorphBonesChangeHandler";

    private const string OnDegree = "1.0";
    private const string OffDegree = "0.5";

    /// <summary>The bone table each morph key loaded; a removed morph keeps its record.</summary>
    private readonly Dictionary<string, FaceCustomTable> _boneChangeRecord = new(StringComparer.Ordinal);

    private FaceCustom? _faceCustom;

    /// <summary>Takes the previous table of <paramref name="shapeName"/> back, then merges the table at
    /// <paramref name="boneConfigPath"/> and drives its keys to 1.0.</summary>
    public void Handle(string shapeName, string? boneConfigPath)
    {
        KLog.d(TAG, "Start handle shape, name: " + shapeName + ", path: " + boneConfigPath);
        Remove(shapeName);
        if (string.IsNullOrEmpty(boneConfigPath)) return;
        var table = new FaceCustomTable();
        if (!table.init(boneConfigPath))
        {
            KLog.w(TAG, "Handle bone transform error, cannot find table: " + boneConfigPath);
            return;
        }
        if (faceCustom() is { } face)
        {
            face.addFaceCustomConfig(table);
            DriveKeys(face, table, OnDegree);
        }
        _boneChangeRecord[shapeName] = table;
    }

    /// <summary>Drives the keys of the table <paramref name="shapeName"/> loaded back to 0.5; the record stays.</summary>
    public override void Remove(string shapeName)
    {
        if (_boneChangeRecord.TryGetValue(shapeName, out var table) && faceCustom() is { } face) DriveKeys(face, table, OffDegree);
        KLog.d(TAG, "Remove shape: " + shapeName);
    }

    /// <summary>True when handling <paramref name="shapeName"/> again with the table it loaded would move no bone: that table
    /// is the one in force for each of its keys and every key is at 1.0, or the role has no face shape.</summary>
    public bool isUnchanged(string shapeName)
    {
        if (!_boneChangeRecord.TryGetValue(shapeName, out var table) || faceCustom() is not { } face) return true;
        foreach (var (key, preface) in table.prefaceMap)
            if (!face.table.prefaceMap.TryGetValue(key, out var inForce) || !ReferenceEquals(inForce, preface) || preface.getDegree() != 1f) return false;
        return true;
    }

    private static void DriveKeys(FaceCustom face, FaceCustomTable table, string degree)
    {
        foreach (var key in table.prefaceMap.Keys.ToList())
            face.OnPropertyChanged(key, new OnePackageProperty(degree) { property = key }, null);
    }

    // The face shape of the model the morph behaviour sits on; looked up until found, since the behaviours of a model
    // may be created in any order.
    private FaceCustom? faceCustom()
    {
        if (_faceCustom is not { IsAlive: true }) _faceCustom = _comp.GetComponentInChildren<FaceCustom>();
        return _faceCustom;
    }
}
