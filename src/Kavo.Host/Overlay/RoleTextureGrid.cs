using Silk.NET.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>Draws the exported role textures by the GL names the host received, one tile each.</summary>
/// <remarks>Frames reach the host rotated by half a turn; the tiles turn them back upright. A tile samples its frame through
/// a linear sampler of its own with four taps over each window pixel's footprint, so a frame drawn smaller than it is
/// (frames have no mip maps) does not alias, and one drawn larger is plain bilinear. Frames are transparent where their
/// avatar drew nothing, with colours premultiplied by coverage: a tile composites its frame over a backdrop colour.</remarks>
internal sealed unsafe class RoleTextureGrid : IDisposable
{
    private const string VertexSource = """
        #version 430 core
        uniform mat4 uProjection;
        uniform vec4 uRect;
        out vec2 vUV;
        void main() {
            vec2 corner = vec2(gl_VertexID & 1, (gl_VertexID >> 1) & 1);
            // Half a turn back: the last column and row of the frame come first.
            vUV = vec2(1.0) - corner;
            gl_Position = uProjection * vec4(uRect.xy + corner * uRect.zw, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 430 core
        in vec2 vUV;
        uniform sampler2D uTexture;
        uniform vec3 uBackdrop;
        out vec4 fragColor;
        void main() {
            vec2 dx = dFdx(vUV) * 0.25, dy = dFdy(vUV) * 0.25;
            vec4 c = (texture(uTexture, vUV + dx + dy) + texture(uTexture, vUV + dx - dy)
                + texture(uTexture, vUV - dx + dy) + texture(uTexture, vUV - dx - dy)) * 0.25;
            fragColor = vec4(c.rgb + uBackdrop * (1.0 - c.a), 1.0);
        }
        """;

    private readonly GL _gl;
    private readonly uint _program;
    private readonly uint _vertexArray;
    private readonly uint _sampler;
    private readonly int _projection;
    private readonly int _rect;
    private readonly int _backdrop;

    public RoleTextureGrid(GL gl)
    {
        _gl = gl;
        _program = GLQuadProgram.Build(gl, VertexSource, FragmentSource);
        _projection = gl.GetUniformLocation(_program, "uProjection");
        _rect = gl.GetUniformLocation(_program, "uRect");
        _backdrop = gl.GetUniformLocation(_program, "uBackdrop");
        _vertexArray = gl.GenVertexArray();
        _sampler = gl.GenSampler();
        gl.SamplerParameter(_sampler, SamplerParameterI.MinFilter, (int)TextureMinFilter.Linear);
        gl.SamplerParameter(_sampler, SamplerParameterI.MagFilter, (int)TextureMagFilter.Linear);
        gl.SamplerParameter(_sampler, SamplerParameterI.WrapS, (int)TextureWrapMode.ClampToEdge);
        gl.SamplerParameter(_sampler, SamplerParameterI.WrapT, (int)TextureWrapMode.ClampToEdge);
    }

    /// <summary>Tile rectangles (x, y, width, height in pixels) for <paramref name="count"/> frames of the given aspect in an area.</summary>
    public static List<(float X, float Y, float Width, float Height)> Layout(int count, float areaX, float areaY, float areaWidth, float areaHeight, float aspect)
    {
        var tiles = new List<(float, float, float, float)>(count);
        if (count == 0) return tiles;
        // The column count that gives the largest tiles.
        int columns = 1;
        for (int c = 2; c <= count; c++)
            if (TileWidth(c) > TileWidth(columns)) columns = c;
        int rows = (int)Math.Ceiling(count / (double)columns);
        float cellWidth = areaWidth / columns, cellHeight = areaHeight / rows;
        float width = TileWidth(columns);
        float height = width / aspect;
        for (int i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            tiles.Add((areaX + column * cellWidth + (cellWidth - width) / 2, areaY + row * cellHeight + (cellHeight - height) / 2, width, height));
        }
        return tiles;

        float TileWidth(int c)
        {
            int r = (int)Math.Ceiling(count / (double)c);
            return Math.Max(Math.Min(areaWidth / c, areaHeight / r * aspect) - 8f, 1f);
        }
    }

    /// <summary>The largest rectangle of the given aspect centred in <paramref name="tile"/>.</summary>
    public static (float X, float Y, float Width, float Height) Fit((float X, float Y, float Width, float Height) tile, float aspect)
    {
        float width = Math.Min(tile.Width, tile.Height * aspect);
        float height = width / aspect;
        return (tile.X + (tile.Width - width) / 2, tile.Y + (tile.Height - height) / 2, width, height);
    }

    /// <summary>Draws texture <paramref name="textureName"/> into a tile of the bound surface, over <paramref name="backdrop"/>.</summary>
    public void Draw(uint textureName, (float X, float Y, float Width, float Height) tile, int surfaceWidth, int surfaceHeight, Kavo.Engine.Color backdrop)
    {
        var gl = _gl;
        if (!gl.IsTexture(textureName)) return;
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.Blend);
        gl.UseProgram(_program);
        var projection = GLQuadProgram.PixelProjection(surfaceWidth, surfaceHeight);
        fixed (float* p = projection) gl.UniformMatrix4(_projection, 1, false, p);
        gl.Uniform4(_rect, tile.X, tile.Y, tile.Width, tile.Height);
        gl.Uniform3(_backdrop, backdrop.R, backdrop.G, backdrop.B);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindTexture(TextureTarget.Texture2D, textureName);
        gl.BindSampler(0, _sampler);
        gl.BindVertexArray(_vertexArray);
        gl.DrawArrays(PrimitiveType.TriangleStrip, 0, 4);
        gl.BindVertexArray(0);
        gl.BindSampler(0, 0);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        gl.UseProgram(0);
        gl.Enable(EnableCap.DepthTest);
    }

    public void Dispose()
    {
        _gl.DeleteVertexArray(_vertexArray);
        _gl.DeleteSampler(_sampler);
        _gl.DeleteProgram(_program);
    }
}
