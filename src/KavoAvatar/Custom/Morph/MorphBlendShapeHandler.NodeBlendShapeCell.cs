using System.Globalization;
using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class MorphBlendShapeHandler
{
    /// <summary>The morph state of one mesh node: the mesh's own blend shapes, captured once before any morph touched it,
    /// and the blend shapes each active morph brings.</summary>
    /// <remarks>
    /// Every change rebuilds the mesh's blend shapes from scratch: the own ones in their order, a morph's blend shape of
    /// the same name in its place, new ones appended and switched fully on. Weights go through the node's blend-shape
    /// binder, which owns them; corrections work on copies, so what is stored never changes.
    /// </remarks>
    public sealed class NodeBlendShapeCell
    {
        private readonly string _nodeName;
        private readonly Node _root;
        private readonly NodeFinder _nf;
        private readonly Node? _originNode;
        private readonly List<BlendShapeItemInfo> _originBlendShapeItems = new();
        // Captured once: a mesh without blend shapes of its own would otherwise take its rebuilt self as origin.
        private bool _originCaptured;
        // The mesh the last rebuild wrote and its blend-shape version right after, to tell whether anything changed it since.
        private Mesh? _builtMesh;
        private int _builtVersion;

        /// <summary>The blend shapes each morph key brings for this node, in the order the keys were recorded.</summary>
        public readonly Dictionary<string, List<BlendShapeItemInfo>> addBlendShapeItems = new(StringComparer.Ordinal);

        /// <summary>The configuration of each morph key, for its correction rules.</summary>
        public readonly Dictionary<string, MorphShapeCustom.MorphShapeConfig> shapeConfigs = new(StringComparer.Ordinal);

        public NodeBlendShapeCell(string nodeName, Node root)
        {
            _nodeName = nodeName;
            _root = root;
            _nf = new NodeFinder(root);
            _originNode = _nf.findNode(nodeName);
        }

        /// <summary>The node's own blend shapes as they were before the first morph; empty until captured.</summary>
        public IReadOnlyList<BlendShapeItemInfo> originBlendShapeItems => _originBlendShapeItems;

        /// <summary>Records the blend shapes of morph <paramref name="shapeName"/>, replacing what it brought before.</summary>
        public void AddShape(string shapeName, List<BlendShapeItemInfo> items, MorphShapeCustom.MorphShapeConfig config)
        {
            RemoveShape(shapeName);
            addBlendShapeItems[shapeName] = items;
            shapeConfigs[shapeName] = config;
        }

        public void RemoveShape(string shapeName)
        {
            addBlendShapeItems.Remove(shapeName);
            shapeConfigs.Remove(shapeName);
        }

        /// <summary>True when a rebuild would leave the node as it is for morph <paramref name="shapeName"/>: the node draws the
        /// mesh the last rebuild wrote, unchanged since, and the blend shapes the morph added are fully on.</summary>
        public bool isUnchanged(string shapeName)
        {
            if (!addBlendShapeItems.TryGetValue(shapeName, out var items)) return true;
            var renderer = new NodeFinder(_root).findNode(_nodeName)?.GetComponent<SkinnedMeshRenderer>();
            if (renderer?.SharedMesh is not { } mesh || !ReferenceEquals(mesh, _builtMesh) || mesh.BlendShapeVersion != _builtVersion) return false;
            foreach (var item in items)
            {
                if (item.frameInfos.Count == 0 || _originBlendShapeItems.Exists(origin => origin.name == item.name)) continue;
                if (GetBlendShapeWeight(renderer, item.name) != 100f) return false;
            }
            return true;
        }

        /// <summary>Rebuilds the node's mesh from its own blend shapes and the active morphs.</summary>
        public void ApplyChange()
        {
            var node = new NodeFinder(_root).findNode(_nodeName);
            var renderer = node?.GetComponent<SkinnedMeshRenderer>();
            if (renderer is null)
            {
                KLog.d(TAG, "ApplyChange node 1111 :" + (node?.ToString() ?? ""));
                return;
            }
            // The role's own copy of the mesh: the role copied every shared mesh when it was created.
            var mesh = renderer.SharedMesh;
            KLog.d(TAG, "ApplyChange node 2222 :" + renderer);
            KLog.d(TAG, "ApplyChange node 3333 :" + (mesh?.ToString() ?? ""));
            if (mesh is null) return;
            if (!_originCaptured)
            {
                _originBlendShapeItems.AddRange(BlendShapeItemInfo.ReadAll(mesh));
                _originCaptured = true;
            }
            ApplyToMesh(mesh, renderer);
        }

        /// <summary>Replaces the mesh's blend shapes with the own ones and those of every active morph, and sets the weights:
        /// 100 for a new blend shape, the weight before the rebuild for every other.</summary>
        public void ApplyToMesh(Mesh mesh, SkinnedMeshRenderer renderer)
        {
            var result = new List<BlendShapeItemInfo>(_originBlendShapeItems.Count);
            var meshBlendShapeItemDict = new Dictionary<string, BlendShapeItemInfo>(StringComparer.Ordinal);
            var savedWeights = new Dictionary<string, float>(StringComparer.Ordinal);
            var addedNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var origin in _originBlendShapeItems)
            {
                var copy = origin.Clone();
                result.Add(copy);
                meshBlendShapeItemDict[copy.name] = copy;
                savedWeights[copy.name] = GetBlendShapeWeight(renderer, copy.name);
            }
            foreach (var (shapeName, items) in addBlendShapeItems)
            {
                foreach (var item in items)
                {
                    var copy = item.Clone();
                    string name = copy.name;
                    if (meshBlendShapeItemDict.TryGetValue(name, out var old))
                    {
                        meshBlendShapeItemDict[name] = copy;
                        result[result.IndexOf(old)] = copy;
                        KLog.d(TAG, "Replace old bs: " + name + ", mesh: " + mesh.Name);
                    }
                    else
                    {
                        result.Add(copy);
                        meshBlendShapeItemDict[name] = copy;
                        addedNames.Add(name);
                        KLog.d(TAG, "Add new bs: " + name + ", mesh: " + mesh.Name);
                    }
                    RecalculateInfluenceBlendShape(shapeName, copy, meshBlendShapeItemDict);
                }
            }

            mesh.ClearBlendShapes();
            foreach (var item in result)
                foreach (var frame in item.frameInfos) frame.AddToMesh(mesh);
            // Indices and names changed: the binder re-reads them and carries its weights over by name.
            renderer.Node.GetComponent<BlendShapeBinder>()?.refreshBlendshapeData();
            _builtMesh = mesh;
            _builtVersion = mesh.BlendShapeVersion;

            for (int i = 0; i < result.Count; i++)
            {
                // A blend shape without frames put nothing on the mesh.
                if (result[i].frameInfos.Count == 0) continue;
                string name = result[i].name;
                if (addedNames.Contains(name))
                {
                    SetBlendShapeWeight(renderer, name, 100f);
                    KLog.d(TAG, "Apply new blendshape: " + name + ", mesh: " + mesh.Name + ", index: " + i);
                }
                else
                {
                    SetBlendShapeWeight(renderer, name, savedWeights.GetValueOrDefault(name));
                }
            }
        }

        /// <summary>Corrects the blend shapes the rules of morph <paramref name="shapeName"/> name for the target item: their
        /// vertex offsets lose the target's, frame by frame.</summary>
        public void RecalculateInfluenceBlendShape(string shapeName, BlendShapeItemInfo targetItem, Dictionary<string, BlendShapeItemInfo> meshBlendShapeItemDict)
        {
            if (!shapeConfigs.TryGetValue(shapeName, out var config)) return;
            foreach (var restored in config.findEffectWho(targetItem.name))
            {
                // A rule may name a blend shape this mesh does not have.
                if (!meshBlendShapeItemDict.TryGetValue(restored, out var restoredItem)) continue;
                int frames = Math.Min(targetItem.frameInfos.Count, restoredItem.frameInfos.Count);
                for (int k = 0; k < frames; k++) RecalculateBlendShapeFrame(targetItem.frameInfos[k], restoredItem.frameInfos[k]);
            }
        }

        /// <summary>Subtracts the vertex offsets of <paramref name="shapeInfo"/> from those of <paramref name="targetInfo"/>;
        /// normals and tangents stay.</summary>
        public void RecalculateBlendShapeFrame(BlendShapeFrameInfo shapeInfo, BlendShapeFrameInfo targetInfo)
        {
            int count = Math.Min(targetInfo.vertexCount, shapeInfo.deltaVertices.Length);
            for (int v = 0; v < count; v++) targetInfo.deltaVertices[v] -= shapeInfo.deltaVertices[v];
        }

        /// <summary>The weight (0..100) of blend shape <paramref name="name"/> on the node as it is drawn.</summary>
        public float getBsWeight(string name)
        {
            if (_originNode?.GetComponent<SkinnedMeshRenderer>() is not { } renderer) return 0f;
            if (renderer.Node.GetComponent<BlendShapeBinder>() is { } binder) return binder.getBlendShapeWeight(name);
            int index = renderer.SharedMesh?.GetBlendShapeIndex(name) ?? -1;
            return index >= 0 ? renderer.GetBlendShapeWeight(index) : 0f;
        }

        /// <summary>Sets the weight of one of the node's own blend shapes; a name the mesh did not have itself is ignored.</summary>
        public void ApplyResetBs(string name, float weight)
        {
            if (!_originBlendShapeItems.Exists(item => item.name == name)) return;
            if (_originNode?.GetComponent<SkinnedMeshRenderer>() is not { } renderer) return;
            // The binder applies its own weights over the renderer's every frame, so it is told where it is there.
            if (renderer.Node.GetComponent<BlendShapeBinder>() is { } binder)
            {
                binder.setBlendShapeWeight(name, weight);
                return;
            }
            int index = renderer.SharedMesh?.GetBlendShapeIndex(name) ?? -1;
            if (index >= 0) renderer.SetBlendShapeWeight(index, weight);
        }

        /// <summary>The binder's weight (0..100) of <paramref name="name"/>, or 0 when the node has no binder.</summary>
        public float GetBlendShapeWeight(SkinnedMeshRenderer renderer, string name) =>
            renderer.Node.GetComponent<BlendShapeBinder>()?.getBlendShapeWeight(name) ?? 0f;

        /// <summary>Hands the weight to the node's binder; a node without one keeps its weights.</summary>
        public void SetBlendShapeWeight(SkinnedMeshRenderer renderer, string name, float weight)
        {
            if (renderer.Node.GetComponent<BlendShapeBinder>() is not { } binder) return;
            binder.setBlendShapeWeight(name, weight);
            KLog.d(TAG, "SetBlendShapeWeight, name: " + name + ", weight: " + weight.ToString(CultureInfo.InvariantCulture));
        }
    }
}
