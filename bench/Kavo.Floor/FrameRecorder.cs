/*
 * Copies one frame's draws into plain arrays that can be drawn again without the engine. ShadowMap
 * and Camera receive the frame's passes and turn each command into a FloorDraw through Draw, which
 * asks Mesh for geometry and Texture for an index into the texture list; Mesh in turn takes
 * world-space vertices from Vertices. The dictionaries let passes share what an earlier one built.
 * Nothing clears them, so an instance serves one frame: a second would get the first one's poses.
 * Scene hands over the lists themselves, so it belongs after the recording.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Floor;

/// <summary>Turns the draws of one frame into world-space triangles with their textures.</summary>
/// <remarks>Skinned vertices are baked on the CPU once per renderer (its pose and blend-shape weights of the frame); a draw
/// that reads another renderer's vertices (a fur shell) takes that renderer's, with its own triangles and UVs.</remarks>
internal sealed class FrameRecorder
{
    private const string MainTexture = "_MainTex";

    /// <summary>
    /// Filled by whichever pass reaches a renderer first, so the shadow map and the cameras see the
    /// same pose.
    /// </summary>
    private readonly Dictionary<Renderer, (Vector3[] Positions, Vector3[] Normals)> _vertices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the renderer that owns the vertices, the drawn mesh and the submesh: draws that
    /// differ only in material share one FloorMesh, while a shell with its own mesh gets its own.
    /// </summary>
    private readonly Dictionary<(Renderer, Mesh, int), FloorMesh> _meshes = new();
    private readonly Dictionary<Texture2D, int> _textureIndex = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Index 0 is a single white pixel, which Texture returns when a material has nothing usable;
    /// real textures start at index 1.
    /// </summary>
    private readonly List<FloorTexture> _textures = [new FloorTexture(1, 1, [255, 255, 255, 255])];
    private readonly List<FloorCamera> _cameras = new();
    private FloorShadowMap? _shadows;

    public FloorScene Scene(int windowWidth, int windowHeight) => new(_cameras, _shadows, _textures, windowWidth, windowHeight);

    public void ShadowMap(ShadowMapFrame map)
    {
        var tiles = new List<FloorShadowTile>();
        foreach (var tile in map.Tiles)
        {
            var casters = new List<FloorDraw>();
            foreach (ref readonly var draw in map.CastersOf(tile)) casters.Add(Draw(draw, shadowed: false));
            tiles.Add(new FloorShadowTile(tile.LightViewProjection, tile.X, tile.Y, tile.Size, tile.UvRect, casters));
        }
        // Without an engine or a directional light the direction falls back to +Z, so the recorded
        // map has a unit vector in either case.
        var light = Engine.Engine.Current?.Graphics.Lights.FirstOrDefault(l => l.lightType == LightType.Directional);
        var direction = light is null ? Vector3.UnitZ : Vector3.Normalize(light.Node.Forward);
        _shadows = new FloorShadowMap(map.Resolution, direction, tiles);
    }

    public void Camera(CameraFrame frame, ReadOnlySpan<DrawCommand> draws)
    {
        var list = new List<FloorDraw>();
        bool shadowed = frame.ShadowTile is not null;
        foreach (ref readonly var draw in draws) list.Add(Draw(draw, shadowed && draw.Renderer.receiveShadows));
        // System.Numerics multiplies row vectors, so the view has to stand left of the projection.
        // The target must not be null here; RecordingDevice passes on only frames that have one.
        _cameras.Add(new FloorCamera(frame.Camera.Name, frame.Target!.Width, frame.Target.Height, frame.View * frame.Projection, frame.ShadowTile?.UvRect, list));
    }

    private FloorDraw Draw(in DrawCommand draw, bool shadowed)
    {
        var source = draw.Material.Shader.Source;
        // The keyword makes a material blend even where its shader source says Off. A blended draw
        // is then recorded without depth writing, whatever the source's ZWrite says.
        bool blend = source.Blend != BlendMode.Off || draw.Material.IsKeywordEnabled("_ALPHABLEND_ON");
        return new FloorDraw($"{draw.Renderer.Node.Name} ({draw.Material.Name})", Mesh(draw), Texture(draw.Material), blend, source.ZWrite && !blend,
            source.Cull == CullMode.Back, shadowed);
    }

    private FloorMesh Mesh(in DrawCommand draw)
    {
        var key = (draw.VertexRenderer, draw.Mesh, draw.SubMesh);
        if (_meshes.TryGetValue(key, out var known)) return known;
        var (positions, normals) = Vertices(draw);
        // UVs and triangles come from the drawn mesh but positions from the vertex renderer, so
        // the indices must fit that renderer's vertices. Vertices beyond the end of the UVs get
        // (0, 0).
        var uv = draw.Mesh.UVSpan;
        var triangles = draw.Mesh.GetTriangleSpan(draw.SubMesh);
        // Holds the renderer's vertices whole, even for one submesh, so indices need no remapping:
        // vertex 2 starts at float 16.
        var vertices = new float[positions.Length * FloorMesh.Floats];
        for (int v = 0; v < positions.Length; v++)
        {
            var p = positions[v];
            var n = normals[v];
            var t = v < uv.Length ? uv[v] : Vector2.Zero;
            ((ReadOnlySpan<float>)[p.X, p.Y, p.Z, n.X, n.Y, n.Z, t.X, t.Y]).CopyTo(vertices.AsSpan(v * FloorMesh.Floats, FloorMesh.Floats));
        }
        var indices = new uint[triangles.Length];
        for (int i = 0; i < triangles.Length; i++) indices[i] = (uint)triangles[i];
        return _meshes[key] = new FloorMesh(vertices, indices);
    }

    // The frame's world-space vertices of the renderer the draw reads them from.
    private (Vector3[] Positions, Vector3[] Normals) Vertices(in DrawCommand draw)
    {
        var renderer = draw.VertexRenderer;
        if (_vertices.TryGetValue(renderer, out var known)) return known;
        Vector3[] positions, normals;
        Matrix4x4 toWorld;
        if (renderer is SkinnedMeshRenderer skinned)
        {
            var baked = new Mesh();
            skinned.BakeMesh(baked);
            positions = baked.Vertices;
            normals = baked.Normals;
            toWorld = renderer.Node.LocalToWorldMatrix;
        }
        else
        {
            positions = draw.VertexMesh.Vertices;
            normals = draw.VertexMesh.Normals;
            toWorld = draw.ObjectToWorld;
        }
        if (normals.Length != positions.Length) normals = new Vector3[positions.Length];
        for (int v = 0; v < positions.Length; v++)
        {
            // Both arrays are overwritten with world-space values. TransformNormal leaves out the
            // translation, and normalizing undoes the matrix's effect on length.
            positions[v] = Vector3.Transform(positions[v], toWorld);
            normals[v] = Vector3.Normalize(Vector3.TransformNormal(normals[v], toWorld));
        }
        return _vertices[renderer] = (positions, normals);
    }

    // The material's main texture, or the first of its shader's textures it sets; white without one.
    private int Texture(Material material)
    {
        var texture = material.GetTexture(MainTexture) as Texture2D;
        if (texture is null)
            foreach (var (name, type) in material.Shader.Source.Uniforms)
                if (type == "sampler2D" && material.GetTexture(name) is Texture2D set) { texture = set; break; }
        // A destroyed texture counts as none, so its pixels are not read.
        if (texture is not { IsAlive: true }) return 0;
        if (_textureIndex.TryGetValue(texture, out int index)) return index;
        _textures.Add(new FloorTexture(texture.Width, texture.Height, texture.RawPixels.ToArray()));
        return _textureIndex[texture] = _textures.Count - 1;
    }
}
