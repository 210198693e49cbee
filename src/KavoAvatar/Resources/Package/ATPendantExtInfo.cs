namespace KavoAvatar;

/// <summary>Skeleton binding of a package's attachments: where their bone group goes and how each mesh binds.</summary>
public class ATPendantExtInfo
{
    public const string TAG = "ATPendantExtInfo";

    /// <summary>Node path, below the role's skeleton root, that receives an attachment's bone group; empty: found by name.</summary>
    public string attacherBoneGroupHeadPath = "";

    /// <summary>Per mesh name, the mesh's bone binding; empty: garments' bones are matched by name.</summary>
    public KavoDictionary<string, MeshBonesInfo> meshes = new();

    /// <summary>Names of meshes; carried with the description only.</summary>
    public List<string> hiddenMeshes = new();

    /// <summary>The bone binding of one mesh, by paths below the role's skeleton root.</summary>
    public class MeshBonesInfo
    {
        /// <summary>Path of the mesh's root bone.</summary>
        public string rootBonePath = "";

        /// <summary>Paths of the mesh's bones, in the mesh's bone order.</summary>
        public List<string> bonesPaths = new();
    }
}
