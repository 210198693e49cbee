using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The blend-shape names a mesh from another tool came with, where its blend shapes were renamed to the
/// coefficients that drive them (<see cref="ImportedFaceBinding"/>): what the avatar report shows its users.</summary>
public sealed class ImportedBlendShapeNames : Component
{
    /// <summary>The names by blend-shape index (stored).</summary>
    public string[] names = [];

    /// <summary>The name blend shape <paramref name="index"/> came with, or none when it was not renamed.</summary>
    public string? originalOf(int index, Mesh mesh) =>
        index < names.Length && names[index] != mesh.GetBlendShapeName(index) ? names[index] : null;
}
