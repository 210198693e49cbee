using System.Numerics;
using Kavo.Engine;

namespace Kavo.Benchmarks.Rendering;

/// <summary>The window of the application: after the cameras, every role's texture drawn into its tile of display 0.</summary>
internal sealed class RoleGridSystem(IReadOnlyList<Camera> cameras) : EngineSystem
{
    // A blit whose clip-space quad is scaled and moved onto one tile (x, y: centre; z, w: half sizes).
    private const string TileShader = """
        #name Benchmark/Tile
        #zwrite off
        #ztest always
        #cull off
        uniform sampler2D _MainTex;
        uniform vec4 _Tile;

        #vertex
        out vec2 vUV;
        void main() {
            vUV = kavo_UV0;
            gl_Position = kavo_MatrixVP * vec4(kavo_Position.xy * _Tile.zw + _Tile.xy, 0.0, 1.0);
        }

        #fragment
        in vec2 vUV;
        out vec4 fragColor;
        void main() {
            fragColor = texture(_MainTex, vUV);
        }
        """;

    private readonly List<Material> _tiles = new();
    private Shader? _shader;

    public override void Render()
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(cameras.Count));
        int rows = (cameras.Count + columns - 1) / Math.Max(columns, 1);
        _shader ??= Shader.FromText(TileShader, "Benchmark/Tile");
        while (_tiles.Count < cameras.Count) _tiles.Add(new Material(_shader, "tile " + _tiles.Count));
        for (int i = 0; i < cameras.Count; i++)
        {
            float halfWidth = 1f / columns, halfHeight = 1f / rows;
            var center = new Vector2(-1 + halfWidth * (2 * (i % columns) + 1), 1 - halfHeight * (2 * (i / columns) + 1));
            _tiles[i].SetVector("_Tile", new Vector4(center, halfWidth * 0.95f, halfHeight * 0.95f));
            Graphics.Blit(cameras[i].targetTexture, null, _tiles[i]);
        }
    }
}
