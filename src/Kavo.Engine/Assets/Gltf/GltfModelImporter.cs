/*
 * Turns the bytes of a glTF model into a template node tree plus the clips, meshes, materials,
 * humanoid bones and expressions that go with it. Import drives everything in passes: it first
 * copies the scene's nodes, then adds renderers, then converts clips and extras, and last resolves
 * humanoid bones and expressions. The passes share a map from glTF node to template node, which
 * must be complete before renderers look up skin joints. Bad transforms, foreign joints and
 * repeated nodes abort the import with an exception, while unusable humanoid bones, expression
 * binds and shadow flags only warn.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Kavo.Engine.Assets;

/// <summary>Builds a node template from a glTF model: nodes with TRS, renderers, materials, clips and extras components.</summary>
/// <remarks>
/// The template root is the scene's single root node, or a new node named after the entry holding several
/// roots in order. Unnamed nodes are named "node&lt;index&gt;". The right- to left-handed conversion is done
/// here once (<see cref="Handedness"/>).
/// </remarks>
internal static class GltfModelImporter
{
    /// <exception cref="AssetFormatException">The model is not valid glTF or its data is inconsistent.</exception>
    public static ImportedModel Import(byte[] bytes, ImportContext context)
    {
        var document = GltfReader.Read(bytes, context.ReadExternal);
        var model = document.Model;
        var scene = model.DefaultScene ?? throw new AssetFormatException("the model has no scene");
        var roots = scene.VisualChildren.ToList();
        if (roots.Count == 0) throw new AssetFormatException($"scene {scene.LogicalIndex} has no nodes");

        // AddTree fills both: the map answers lookups by glTF node, and the list keeps the
        // depth-first order in which later passes visit the nodes.
        var nodes = new Dictionary<GltfNode, Node>();
        var order = new List<(GltfNode Source, Node Node)>();
        Node root;
        if (roots.Count == 1)
        {
            // An unnamed single root takes the entry's name here, not the "node<index>" name that
            // NameOf gives other unnamed nodes.
            root = Node.CreateTemplate(string.IsNullOrEmpty(roots[0].Name) ? context.Name : roots[0].Name);
            AddTree(roots[0], root, nodes, order);
        }
        else
        {
            root = Node.CreateTemplate(context.Name);
            foreach (var source in roots) AddTree(source, new Node(NameOf(source), root), nodes, order);
        }

        var materials = new GltfMaterialConverter(document, context);
        // Keyed by mesh and skin index, with -1 for no skin, so nodes sharing both share one
        // engine mesh. A null value records that conversion gave nothing, which keeps the same
        // pair from being converted again.
        var meshes = new Dictionary<(int Mesh, int Skin), (Mesh Mesh, List<MeshPrimitive> Primitives)?>();
        // A separate pass after all trees are copied, because a skin may name joints that sit
        // later in the order or under another root.
        foreach (var (source, node) in order)
            if (source.Mesh is { } gltfMesh) AddRenderer(source, gltfMesh, node, nodes, meshes, materials, context);

        var clips = GltfClipConverter.Convert(model, nodes, root, context);
        var ownClips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        // When clips share a name, the first one keeps it in this lookup; the returned clip list
        // still holds them all.
        foreach (var clip in clips) ownClips.TryAdd(clip.Name, clip);
        context.References.OwnClips = ownClips;

        ExtrasComponentBuilder.Build(order.Select(pair => (pair.Node, (JsonNode?)pair.Source.Extras)).ToList(), root, context);
        var engineMeshes = meshes.Values.Where(m => m is not null).Select(m => m!.Value.Mesh).ToList();
        // Indexed by glTF node index and sized for the whole model, so nodes outside the scene
        // stay null. The humanoid and expression steps rely on this, since their data refers to
        // nodes by index.
        var byIndex = new Node?[model.LogicalNodes.Count];
        foreach (var (source, node) in nodes) byIndex[source.LogicalIndex] = node;
        return new ImportedModel(root, clips, engineMeshes, materials.Materials, materials.Textures)
        {
            Nodes = byIndex,
            Humanoid = HumanoidOf(document, byIndex, context),
            Expressions = ExpressionsOf(document, byIndex, context),
        };
    }

    private static ImportedHumanoid? HumanoidOf(GltfDocument document, Node?[] nodes, ImportContext context)
    {
        if (GltfHumanoid.Read(document.Json, context.Warn) is not { } humanoid) return null;
        var bones = new Dictionary<HumanBone, Node>();
        foreach (var (bone, index) in humanoid.Bones)
        {
            // The humanoid is read from the whole document's JSON, so a bone may name a node the
            // scene doesn't use. Only that bone is dropped, and the result is still returned, even
            // with an empty map.
            if (nodes[index] is { } node) bones[bone] = node;
            else context.Warn($"humanoid bone {bone} is node {index}, which is not in the scene; the bone is left out");
        }
        return new ImportedHumanoid(humanoid.Source, bones);
    }

    private static List<ImportedExpression> ExpressionsOf(GltfDocument document, Node?[] nodes, ImportContext context)
    {
        var expressions = new List<ImportedExpression>();
        foreach (var source in VrmExpressions.Read(document.Json, context.Warn))
        {
            var binds = new List<ImportedMorphBind>();
            foreach (var bind in source.Binds)
            {
                // A node outside the scene, one without a skinned renderer and a target past the
                // last blend shape all end in the same warning. With 3 blend shapes, target 2 is
                // kept and 3 is skipped.
                var renderer = nodes[bind.Node]?.GetComponent<SkinnedMeshRenderer>();
                if (renderer?.SharedMesh is not { } mesh || bind.MorphTarget >= mesh.BlendShapeCount)
                {
                    context.Warn($"expression '{source.Name}' moves morph target {bind.MorphTarget} of node {bind.Node}, which has no such morph target; that bind is left out");
                    continue;
                }
                binds.Add(new ImportedMorphBind(renderer, bind.MorphTarget, bind.Weight));
            }
            // Added even when every bind was skipped, so the expression's name stays known.
            expressions.Add(new ImportedExpression(source.Name, source.IsBinary, binds));
        }
        return expressions;
    }

    // Depth first with an explicit stack: deep hierarchies must not exhaust the thread's stack.
    private static void AddTree(GltfNode source, Node node, Dictionary<GltfNode, Node> nodes, List<(GltfNode, Node)> order)
    {
        var stack = new Stack<(GltfNode Source, Node Node)>();
        stack.Push((source, node));
        while (stack.Count > 0)
        {
            var (current, target) = stack.Pop();
            // A node reached twice, through a second parent or a cycle, is refused here, which
            // also guarantees that the loop ends.
            if (!nodes.TryAdd(current, target)) throw new AssetFormatException($"node {current.LogicalIndex} appears twice in the scene");
            ApplyTransform(current, target);
            order.Add((current, target));
            var children = current.VisualChildren.ToList();
            // Copies are created in file order, then pushed in reverse so that they pop in file
            // order: children A, B, C are pushed C, B, A, and A's whole subtree is handled before
            // B.
            var copies = children.Select(child => new Node(NameOf(child), target)).ToList();
            for (int i = children.Count - 1; i >= 0; i--) stack.Push((children[i], copies[i]));
        }
    }

    private static string NameOf(GltfNode node) => string.IsNullOrEmpty(node.Name) ? $"node{node.LogicalIndex}" : node.Name;

    private static void ApplyTransform(GltfNode source, Node target)
    {
        var transform = source.LocalTransform;
        if (transform.IsMatrix)
        {
            if (!transform.IsDecomposable) throw new AssetFormatException($"node '{NameOf(source)}' has a matrix that is not translation, rotation and scale");
            transform = transform.GetDecomposed();
        }
        var (t, r, s) = (transform.Translation, transform.Rotation, transform.Scale);
        // A NaN or infinity in any component makes the sum non-finite, even infinity plus minus
        // infinity, which is NaN; one test per vector is therefore enough.
        if (!float.IsFinite(t.X + t.Y + t.Z) || !float.IsFinite(r.X + r.Y + r.Z + r.W) || !float.IsFinite(s.X + s.Y + s.Z))
            throw new AssetFormatException($"node '{NameOf(source)}' has a transform that is not finite");
        // Position (1, 2, 3) becomes (-1, 2, 3). Scale is copied unchanged below, because
        // mirroring X leaves a scale along the axes as it is.
        target.SetLocalPositionAndRotation(Handedness.Point(t), Handedness.Rotation(r));
        target.LocalScale = s;
    }

    // Node extras "castShadows": false keeps a renderer out of the shadow map (thin hair shells and frames alias there).
    private static void ApplyShadowCasting(GltfNode source, Renderer renderer, ImportContext context)
    {
        if (source.Extras is not JsonObject extras || !extras.TryGetPropertyValue("castShadows", out var value)) return;
        // Only a JSON true or false is accepted; null, 0 or the string "false" warns and leaves
        // the renderer's own setting.
        if (value is JsonValue flag && flag.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            renderer.castShadows = flag.GetValue<bool>();
        else
            context.Warn($"node '{NameOf(source)}': extras 'castShadows' is not a boolean; ignored");
    }

    private static void AddRenderer(GltfNode source, SharpGLTF.Schema2.Mesh gltfMesh, Node node, Dictionary<GltfNode, Node> nodes,
        Dictionary<(int, int), (Mesh Mesh, List<MeshPrimitive> Primitives)?> meshes, GltfMaterialConverter materials, ImportContext context)
    {
        var skin = source.Skin;
        var key = (gltfMesh.LogicalIndex, skin?.LogicalIndex ?? -1);
        // A cached null counts as found, so it is not converted again; the check below then leaves
        // the node without a renderer.
        if (!meshes.TryGetValue(key, out var converted)) meshes[key] = converted = GltfMeshConverter.Convert(gltfMesh, skin, context);
        if (converted is not { } made) return;

        // One material per primitive, in the primitives' order.
        var sharedMaterials = made.Primitives.Select(p => materials.For(p.Material)).ToArray();
        // A normal map needs tangents; a file without them gets them from its UVs.
        if (made.Mesh.Tangents.Length == 0 && sharedMaterials.Any(GltfMaterialConverter.NeedsTangents)) made.Mesh.RecalculateTangents();
        if (skin is null && made.Mesh.BlendShapeCount == 0)
        {
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.SharedMesh = made.Mesh;
            renderer.SharedMaterials = sharedMaterials;
            ApplyShadowCasting(source, renderer, context);
            return;
        }
        // Blend shapes need the skinned renderer's weights, with or without bones.
        var skinned = node.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = made.Mesh;
        skinned.SharedMaterials = sharedMaterials;
        ApplyShadowCasting(source, skinned, context);
        if (skin is not null)
        {
            // Kept in the skin's joint order, because vertices refer to joints by their position
            // in it. A missing joint therefore throws instead of being left out, which would shift
            // the ones after it.
            var bones = new Node?[skin.JointsCount];
            for (int j = 0; j < bones.Length; j++)
            {
                var joint = skin.GetJoint(j).Joint;
                bones[j] = nodes.TryGetValue(joint, out var bone) ? bone
                    : throw new AssetFormatException($"skin '{skin.Name}' joint {j} is not part of the scene");
            }
            skinned.Bones = bones;
            var skeleton = skin.Skeleton;
            // The skeleton is optional in glTF; when it is absent or outside the scene, the first
            // joint serves as root bone.
            skinned.RootBone = skeleton is not null && nodes.TryGetValue(skeleton, out var rootBone) ? rootBone : bones.FirstOrDefault();
        }
        // Weights on the node override the mesh's defaults; an empty list counts as none.
        var weights = source.MorphWeights is { Count: > 0 } nodeWeights ? nodeWeights : gltfMesh.MorphWeights;
        for (int i = 0; i < weights.Count && i < made.Mesh.BlendShapeCount; i++)
        {
            if (!float.IsFinite(weights[i])) throw new AssetFormatException($"mesh '{made.Mesh.Name}' has a default weight that is not finite");
            // glTF weights are fractions and blend shape weights here are percentages, so 0.5
            // becomes 50.
            skinned.SetBlendShapeWeight(i, weights[i] * 100f);
        }
    }
}
