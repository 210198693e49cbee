/*
 * Supplies the assigned mesh, possibly null, to Renderer's per-frame preparation.
 */
namespace Kavo.Engine;

public sealed partial class MeshRenderer
{
    internal override Mesh? DrawnMesh => _sharedMesh;
}
