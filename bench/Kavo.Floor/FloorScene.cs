using System.Numerics;

namespace Kavo.Floor;

/// <summary>What the application drew in one frame, reduced to triangles, textures and matrices: the floor draws it again.</summary>
internal sealed record FloorScene(IReadOnlyList<FloorCamera> Cameras, FloorShadowMap? Shadows, IReadOnlyList<FloorTexture> Textures, int WindowWidth, int WindowHeight)
{
    /// <summary>Triangles of every camera pass and of the shadow map.</summary>
    public long Triangles => Cameras.Sum(c => c.Draws.Sum(d => (long)d.Mesh.Indices.Length / 3)) + (Shadows?.Triangles ?? 0);
}

/// <summary>One role camera: its render texture's size, its matrices, the shadow tile it samples (by its place in the map)
/// and its draws in the application's order.</summary>
internal sealed record FloorCamera(string Name, int Width, int Height, Matrix4x4 ViewProjection, Vector4? ShadowRect, IReadOnlyList<FloorDraw> Draws);

/// <summary>One draw (named by its renderer and material): world-space triangles, the texture it samples and how it blends,
/// writes depth and culls.</summary>
internal sealed record FloorDraw(string Name, FloorMesh Mesh, int Texture, bool Blend, bool DepthWrite, bool CullBack, bool Shadowed);

/// <summary>World-space vertices (position, normal, UV) and triangle indices.</summary>
internal sealed record FloorMesh(float[] Vertices, uint[] Indices)
{
    public const int Floats = 8;
}

/// <summary>RGBA8 pixels, rows top first.</summary>
internal sealed record FloorTexture(int Width, int Height, byte[] Rgba);

/// <summary>The main light's shadow map: its size, the light and each tile's matrix and casters.</summary>
internal sealed record FloorShadowMap(int Resolution, Vector3 LightDirection, IReadOnlyList<FloorShadowTile> Tiles)
{
    public long Triangles => Tiles.Sum(t => t.Casters.Sum(c => (long)c.Mesh.Indices.Length / 3));
}

internal sealed record FloorShadowTile(Matrix4x4 LightViewProjection, int X, int Y, int Size, Vector4 UvRect, IReadOnlyList<FloorDraw> Casters);
