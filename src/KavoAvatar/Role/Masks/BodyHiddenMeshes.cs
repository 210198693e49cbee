namespace KavoAvatar;

/// <summary>A role's record of the meshes that attached parts hide, by the key of the part that hides them.</summary>
/// <remarks>
/// The meshes a package's attachment hides are listed in its description (<see cref="ATPendantExtInfo.hiddenMeshes"/>);
/// this record only holds such lists for one role, with the role's node finder to reach the meshes. Nothing in the system
/// creates or reads one yet. Main thread only.
/// </remarks>
public sealed class BodyHiddenMeshes(BaseRoleComponent comp, NodeFinder nodeFinder)
{
    public const string TAG = "BodyHiddenMeshes";

    private readonly BaseRoleComponent _comp = comp;
    private readonly Dictionary<string, List<string>> _hiddenMeshes = new(StringComparer.Ordinal);
    private readonly NodeFinder _nodeFinder = nodeFinder;

    /// <summary>The role the record belongs to.</summary>
    public BaseRoleComponent comp => _comp;

    /// <summary>The role's node finder.</summary>
    public NodeFinder nodeFinder => _nodeFinder;

    /// <summary>The mesh names hidden, by the key of the part that hides them.</summary>
    public Dictionary<string, List<string>> hiddenMeshes => _hiddenMeshes;
}
