namespace Kavo.Engine;

/// <summary>Draws a static mesh with the node's transform.</summary>
public sealed partial class MeshRenderer : Renderer
{
    [SerializeField] private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }
}
