using Kavo.Engine;

namespace KavoAvatar;

// The shell: its build from the source node, its materials, its vertices and its release.
public sealed partial class BeardController
{
    /// <summary>Each layer is a draw of the beard's triangles; more than this many layers is refused as a mistake.</summary>
    public const int MAX_LAYER_COUNT = 64;

    /// <summary>The render queue of layer 0; layer i draws at this queue + i, after everything else, inside out.</summary>
    public const int FIRST_LAYER_QUEUE = 4000;

    /// <summary>The tag of the shell node.</summary>
    public const string SHELL_TAG = "Shell";

    private Node? _shell;
    private Mesh? _shellMesh;
    private Material[] _layerMaterials = [];

    /// <summary>The shell node, or none.</summary>
    public Node? shell => _shell is { IsAlive: true } node ? node : null;

    /// <summary>The layer materials of the shell, in layer order; empty without a shell.</summary>
    public IReadOnlyList<Material> layerMaterials => _layerMaterials;

    /// <summary>Builds the shell when there is a material and a noise texture; <see cref="LayerCount"/> stays 0 otherwise.</summary>
    public void CreateShell()
    {
        // A shell built before would be left behind, drawing, with nothing to remove it.
        ClearShell();
        LayerCount = 0;
        if (BeardMat is not { IsAlive: true } material || FurNoise is not { IsAlive: true } noise)
        {
            KLog.d(TAG, "CreateShell stop, " + (BeardMat is { IsAlive: true } ? "no FurNoise" : "no BeardMat"));
            return;
        }
        int layers = material.GetInt(LayerCountProperty);
        if (layers <= 0)
        {
            KLog.d(TAG, "CreateShell stop, " + LayerCountProperty + " of " + material.Name + " is " + layers);
            return;
        }
        if (layers > MAX_LAYER_COUNT)
        {
            KLog.w(TAG, "CreateShell: " + LayerCountProperty + " " + layers + " of " + material.Name + " is more than "
                + MAX_LAYER_COUNT + " layers (each layer is a draw), clamped to " + MAX_LAYER_COUNT);
            layers = MAX_LAYER_COUNT;
        }
        FurTenacity = material.GetInt(TenacityProperty);
        if (SourceRenderer() is not { SharedMesh: { IsAlive: true } sourceMesh } source)
        {
            KLog.d(TAG, "CreateShell stop, no skinned mesh on BeardObj " + (BeardObj?.Name ?? "null"));
            return;
        }
        if ((uint)BeardSubMeshIndex >= (uint)sourceMesh.SubMeshCount)
        {
            KLog.w(TAG, "CreateShell error, BeardSubMeshIndex " + BeardSubMeshIndex + " is not a sub-mesh of " + sourceMesh.Name
                + " (" + sourceMesh.SubMeshCount + " sub-meshes); no beard");
            return;
        }

        var beard = sourceMesh.GetTriangles(BeardSubMeshIndex);
        var mesh = sourceMesh.Copy();
        mesh.Name = sourceMesh.Name + " Shell";
        // The shell's vertices come from the source renderer, already deformed: its copy needs no blend shapes of its own.
        mesh.ClearBlendShapes();
        mesh.SetSubMeshCount(layers);
        var shellNode = CreateShellNode(BeardObj!);
        switchSharedMesh(shellNode, mesh);
        var materials = new Material[layers];
        var reach = FurLayerTriangles.VertexReach(material.GetTexture(MaskProperty) as Texture2D, sourceMesh.UVSpan);
        for (int i = 0; i < layers; i++)
        {
            KLog.d(TAG, "CreateShell i:" + i);
            materials[i] = LayerMaterial(material, noise, i, layers);
            var triangles = reach is null ? beard : FurLayerTriangles.Reaching(beard, reach, materials[i].GetFloat(LayerOffsetProperty));
            KLog.d(TAG, "CreateShell layer " + i + ": " + triangles.Length / 3 + " of " + beard.Length / 3 + " triangles reach the layer");
            mesh.SetTriangles(triangles, i);
        }
        var renderer = shellNode.GetComponent<SkinnedMeshRenderer>()!;
        renderer.SharedMaterials = materials;
        renderer.VertexSource = source;
        shellNode.SetParent(BeardObj, keepWorld: true);

        _shell = shellNode;
        _shellMesh = mesh;
        _layerMaterials = materials;
        LayerCount = layers;
    }

    /// <summary>Removes the shell, its mesh and its materials and forgets the noise texture; nothing without a shell.</summary>
    public void ClearShellRunTime()
    {
        if (!ClearShell()) return;
        FurNoise = null;
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Builds the shell anew; the noise texture is kept, so the new shell has it.</summary>
    public void UpdateShellRunTime()
    {
        KLog.d(TAG, "UpdateShellRunTime");
        // Releasing unreferenced assets here would collect garbage on every rebuild, once a frame while the fur is edited;
        // the rebuild makes the same assets again at once. Clearing keeps the noise texture for the new shell.
        CreateShell();
    }

    /// <summary>Gives the skinned mesh renderer of <paramref name="node"/>, if any, <paramref name="mesh"/> to draw.</summary>
    public void switchSharedMesh(Node node, Mesh mesh)
    {
        if (node.GetComponent<SkinnedMeshRenderer>() is { } renderer) renderer.SharedMesh = mesh;
    }

    private SkinnedMeshRenderer? SourceRenderer() => BeardObj is { IsAlive: true } source ? source.GetComponent<SkinnedMeshRenderer>() : null;

    // The shell draws what the source renderer drew last, on the device; a source renderer swapped since the build is followed.
    private void ShareVertices(SkinnedMeshRenderer source)
    {
        if (_shell?.GetComponent<SkinnedMeshRenderer>() is { } renderer && renderer.VertexSource != source) renderer.VertexSource = source;
    }

    /// <summary>A copy of the source node that only draws: hidden from searches, tagged, at the source's placement, with no
    /// behaviour of the source running twice (the expression binder above all: the vertices come from the source) and
    /// without the nodes hung below the source.</summary>
    private static Node CreateShellNode(Node source)
    {
        var node = EngineObject.Instantiate(source);
        node.HideFlags = HideFlags.HideInHierarchy;
        node.Tag = SHELL_TAG;
        foreach (var behaviour in node.GetComponents<Behaviour>())
            if (behaviour is not Renderer) behaviour.Enabled = false;
        foreach (var child in node.Children.ToArray()) EngineObject.DestroyImmediate(child);
        node.Position = source.Position;
        node.Rotation = source.Rotation;
        node.LocalScale = source.LossyScale;
        return node;
    }

    private Material LayerMaterial(Material fur, Texture noise, int layer, int layers)
    {
        var material = new Material(fur) { Name = fur.Name + " (Layer " + layer + ")", RenderQueue = FIRST_LAYER_QUEUE + layer };
        material.SetFloat(LayerOffsetProperty, 1f / layers * (layer + 1));
        material.SetColor(ColorProperty, FurColor);
        material.SetColor(RootColorProperty, FurRootColor);
        material.SetColor(SpecularProperty, FurSpecularColor);
        material.SetColor(RimColorProperty, FurRimColor);
        material.SetTexture(NoiseProperty, noise);
        return material;
    }

    // True when there was a shell to remove.
    private bool ClearShell()
    {
        if (_shell is null) return false;
        KLog.d(TAG, "ClearShellRunTime :");
        EngineObject.DestroyImmediate(_shellMesh);
        foreach (var material in _layerMaterials) EngineObject.DestroyImmediate(material);
        EngineObject.DestroyImmediate(_shell);
        _shell = null;
        _shellMesh = null;
        _layerMaterials = [];
        LayerCount = 0;
        return true;
    }
}
