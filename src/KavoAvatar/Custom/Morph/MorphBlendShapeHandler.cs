using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The blend-shape part of morph shapes: copies the blend shapes of a node template's meshes onto the role's
/// meshes of the same node names and takes them off again.</summary>
/// <remarks>
/// Each touched node has one <see cref="NodeBlendShapeCell"/> that keeps the mesh's own blend shapes as they were before
/// any morph and the blend shapes of every active morph; each change rebuilds the mesh's blend shapes from those.
/// Main thread only.
/// </remarks>
public sealed partial class MorphBlendShapeHandler(Node comp) : IMorphHandler(comp)
{
    private const string TAG = MorphShapeCustom.TAG;

    /// <summary>The template's head mesh stands for the role's face mesh.</summary>
    public const string TEMPLATE_HEAD_NODE = "KAVO_Head_Mesh";
    public const string ROLE_HEAD_NODE = "KAVO_Shape";

    /// <summary>One cell per role node a morph has touched; cells are never removed.</summary>
    private readonly Dictionary<string, NodeBlendShapeCell> _nodeShapeChangeRecord = new(StringComparer.Ordinal);

    private readonly NodeFinder _nodeFinder = new(comp);

    /// <summary>The cells, by node name.</summary>
    public IReadOnlyDictionary<string, NodeBlendShapeCell> nodeShapeChangeRecord => _nodeShapeChangeRecord;

    public void Handle(MorphShapeCustom.MorphShapeConfig config, string shapeName, string templatePath) =>
        Handle(config, shapeName, templatePath, null);

    /// <summary>Puts the blend shapes of the template at <paramref name="templatePath"/> on the role's meshes as the morph
    /// <paramref name="shapeName"/>, replacing its previous ones; an empty path takes the morph off.</summary>
    /// <param name="needResetBlendShape">A blend shape of the role to switch off where it is fully on; none for none.</param>
    /// <exception cref="FileNotFoundException">No node template at the path.</exception>
    public void Handle(MorphShapeCustom.MorphShapeConfig config, string shapeName, string templatePath, string? needResetBlendShape)
    {
        KLog.d(TAG, "Start handle shape: " + shapeName + ", path: " + templatePath);
        if (templatePath == "")
        {
            RemoveBs(shapeName, needResetBlendShape);
            return;
        }
        var template = KavoResourcesProvider.getResources().LoadFromFile<Node>(templatePath)
            ?? throw new FileNotFoundException("no node template at \"" + templatePath + "\" for the morph " + shapeName);
        var renderers = template.GetComponentsInChildren<SkinnedMeshRenderer>();
        if (renderers.Length == 0)
        {
            KLog.w(TAG, "Handle shape error, cannot get blendshape from target!");
            return;
        }
        foreach (var renderer in renderers)
        {
            string name = renderer.Node.Name == TEMPLATE_HEAD_NODE ? ROLE_HEAD_NODE : renderer.Node.Name;
            var target = _nodeFinder.findNode(name);
            if (target is null)
            {
                KLog.w(TAG, "Handle shape error, cannot find node: " + name);
                continue;
            }
            var items = renderer.SharedMesh is { } mesh ? BlendShapeItemInfo.ReadAll(mesh) : [];
            // Offsets for another vertex count would fail the rebuild after the mesh's own blend shapes are cleared.
            if (target.GetComponent<SkinnedMeshRenderer>()?.SharedMesh is { } targetMesh && !items.TrueForAll(i => i.fits(targetMesh.VertexCount)))
            {
                KLog.w(TAG, "Handle shape error, mesh " + renderer.SharedMesh!.Name + " has " + renderer.SharedMesh.VertexCount
                    + " vertices, node " + name + " has " + targetMesh.VertexCount);
                continue;
            }
            if (!_nodeShapeChangeRecord.TryGetValue(name, out var cell)) _nodeShapeChangeRecord[name] = cell = new NodeBlendShapeCell(name, _comp);
            cell.AddShape(shapeName, items, config);
            cell.ApplyChange();
            if (!string.IsNullOrEmpty(needResetBlendShape) && cell.getBsWeight(needResetBlendShape) == 100f) cell.ApplyResetBs(needResetBlendShape, 0f);
        }
    }

    /// <summary>True when handling <paramref name="shapeName"/> again with the same template would change no mesh: every mesh
    /// the morph is on is as its last rebuild left it, with the morph's new blend shapes still fully on.</summary>
    public bool isUnchanged(string shapeName)
    {
        foreach (var cell in _nodeShapeChangeRecord.Values)
            if (!cell.isUnchanged(shapeName)) return false;
        return true;
    }

    /// <summary>Takes the morph <paramref name="shapeName"/> off every mesh it touched.</summary>
    public override void Remove(string shapeName) => RemoveBs(shapeName, null);

    /// <summary>Takes the morph off every mesh; where <paramref name="needResetBlendShape"/> is then fully off, switches it on.</summary>
    public void RemoveBs(string shapeName, string? needResetBlendShape)
    {
        foreach (var cell in _nodeShapeChangeRecord.Values)
        {
            cell.RemoveShape(shapeName);
            cell.ApplyChange();
            if (!string.IsNullOrEmpty(needResetBlendShape) && cell.getBsWeight(needResetBlendShape) == 0f) cell.ApplyResetBs(needResetBlendShape, 100f);
        }
        KLog.d(TAG, "Remove shape: " + shapeName);
    }
}
