/*
 * Turns one frame of ImGui draw lists into GL draw calls. The constructor, which ImGuiLayer runs
 * once its ImGui context is current, builds the shader program, the vertex layout and the font
 * atlas texture. Render then uploads each list into the same two buffers and issues one clipped
 * draw per command, and RestoreState resets GL afterwards. The texture name stored in the atlas
 * comes back in the draw commands, which is how text finds its glyphs.
 */
using System.Numerics;
using ImGuiNET;
using Silk.NET.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>Draws the overlay's draw data with raw GL onto a display surface.</summary>
/// <remarks>Vertices are 20 bytes (position, UV, packed colour), indices 16-bit. Main thread, GL context current.</remarks>
internal sealed unsafe class ImGuiRenderer : IDisposable
{
    /// <summary>
    /// The attribute locations 0, 1 and 2 must match the pointers set in the constructor;
    /// uProjection takes pixel positions to clip space.
    /// </summary>
    private const string VertexSource = """
        #version 430 core
        layout(location = 0) in vec2 aPosition;
        layout(location = 1) in vec2 aUV;
        layout(location = 2) in vec4 aColor;
        uniform mat4 uProjection;
        out vec2 vUV;
        out vec4 vColor;
        void main() {
            vUV = aUV;
            vColor = aColor;
            gl_Position = uProjection * vec4(aPosition, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 430 core
        in vec2 vUV;
        in vec4 vColor;
        uniform sampler2D uTexture;
        out vec4 fragColor;
        void main() { fragColor = vColor * texture(uTexture, vUV); }
        """;

    private readonly GL _gl;
    private readonly uint _program;
    private readonly int _projection;
    private readonly uint _vertexArray;
    private readonly uint _vertexBuffer;
    private readonly uint _indexBuffer;
    private readonly uint _fontTexture;

    /// <param name="notice">Told, in one line, when the font falls back to the default.</param>
    public ImGuiRenderer(GL gl, Action<string> notice)
    {
        _gl = gl;
        _program = GLQuadProgram.Build(gl, VertexSource, FragmentSource);
        _projection = gl.GetUniformLocation(_program, "uProjection");
        _vertexArray = gl.GenVertexArray();
        _vertexBuffer = gl.GenBuffer();
        _indexBuffer = gl.GenBuffer();
        gl.BindVertexArray(_vertexArray);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vertexBuffer);
        // The index buffer binding is recorded in the bound vertex array, so the array must be
        // bound first and unbound before this buffer is.
        gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _indexBuffer);
        int stride = sizeof(ImDrawVert);
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, (uint)stride, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, (uint)stride, (void*)8);
        gl.EnableVertexAttribArray(2);
        // Colour is four bytes at offset 16, after two floats of position and two of UV. The
        // normalise flag scales them, so byte 255 reaches the shader as 1.0.
        gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, (uint)stride, (void*)16);
        gl.BindVertexArray(0);

        // The font atlas must exist before the first frame, or the library aborts.
        var io = ImGui.GetIO();
        // Fonts go in before the pixels are requested, because that request builds the atlas from
        // the fonts added so far.
        OverlayFonts.Add(io.Fonts, notice);
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height);
        _fontTexture = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, _fontTexture);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        io.Fonts.SetTexID((nint)_fontTexture);
        // Frees the CPU copy that pixels points into, so it must follow the upload.
        io.Fonts.ClearTexData();
    }

    /// <summary>Draws the current draw data onto a bound surface of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(ImDrawDataPtr data, int width, int height)
    {
        // Leaves before any GL state is touched, so nothing needs restoring.
        if (data.CmdListsCount == 0) return;
        var gl = _gl;
        gl.Enable(EnableCap.Blend);
        gl.BlendEquation(BlendEquationModeEXT.FuncAdd);
        // Alpha has its own factors so that an opaque surface stays opaque: source alpha 0.5 over
        // 1 gives 0.5 + 1 × 0.5 = 1.
        gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        gl.Disable(EnableCap.CullFace);
        gl.Disable(EnableCap.DepthTest);
        gl.Enable(EnableCap.ScissorTest);
        gl.UseProgram(_program);
        var projection = GLQuadProgram.PixelProjection(width, height);
        fixed (float* p = projection) gl.UniformMatrix4(_projection, 1, false, p);
        gl.ActiveTexture(TextureUnit.Texture0);
        gl.BindVertexArray(_vertexArray);

        var clipOffset = data.DisplayPos;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdLists[n];
            gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vertexBuffer);
            // Each list replaces the buffer contents, so its commands must be drawn before the
            // next list is uploaded.
            gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(list.VtxBuffer.Size * sizeof(ImDrawVert)), (void*)list.VtxBuffer.Data, BufferUsageARB.StreamDraw);
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _indexBuffer);
            gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(list.IdxBuffer.Size * sizeof(ushort)), (void*)list.IdxBuffer.Data, BufferUsageARB.StreamDraw);
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var command = list.CmdBuffer[c];
                // ClipRect holds two corners, not a size, so the offset comes off both: (110, 60,
                // 310, 260) less (100, 50) is (10, 10, 210, 210), a 200 × 200 scissor.
                var clip = command.ClipRect - new Vector4(clipOffset, clipOffset.X, clipOffset.Y);
                // An empty or inverted rectangle shows nothing, and a negative size would wrap to
                // a huge value in the unsigned casts below.
                if (clip.Z <= clip.X || clip.W <= clip.Y) continue;
                // The surface stores rows top first, so scissor rows count from the top like the overlay's own.
                gl.Scissor((int)clip.X, (int)clip.Y, (uint)(clip.Z - clip.X), (uint)(clip.W - clip.Y));
                gl.BindTexture(TextureTarget.Texture2D, (uint)command.TextureId);
                // GL wants the index start in bytes, so IdxOffset 300 becomes 600; VtxOffset is
                // added to each index and lets 16-bit indices address later vertices.
                gl.DrawElementsBaseVertex(PrimitiveType.Triangles, command.ElemCount, DrawElementsType.UnsignedShort,
                    (void*)(command.IdxOffset * sizeof(ushort)), (int)command.VtxOffset);
            }
        }
        RestoreState();
    }

    // The engine sets its own state per draw; leave nothing of ours bound.
    private void RestoreState()
    {
        // Sets fixed values rather than the ones found on entry: depth testing ends up on and
        // blending off, whatever they were before. Unbinding the vertex array also drops its index
        // buffer binding.
        var gl = _gl;
        gl.Disable(EnableCap.ScissorTest);
        gl.Disable(EnableCap.Blend);
        gl.Enable(EnableCap.DepthTest);
        gl.BindVertexArray(0);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        gl.UseProgram(0);
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
    }

    public void Dispose()
    {
        _gl.DeleteTexture(_fontTexture);
        _gl.DeleteBuffer(_vertexBuffer);
        _gl.DeleteBuffer(_indexBuffer);
        _gl.DeleteVertexArray(_vertexArray);
        _gl.DeleteProgram(_program);
    }
}
