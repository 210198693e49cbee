/*
 * Draws the frame's shadow casters into one square depth texture divided into tiles, and binds
 * that texture for the shaders that sample it. RenderShadowMap clears the whole texture once, then
 * gives each tile its own viewport and light matrix. BindShadow supplies a tile's matrix,
 * rectangle and bias to a program, or a 1x1 placeholder when there is no tile. The framebuffer and
 * placeholder are made once, while the map texture is made on first need and again when the
 * resolution changes.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private Shader _shadowCaster = null!;
    private uint _shadowFramebuffer;
    private uint _shadowTexture;
    /// <summary>
    /// Zero until the first map is drawn, so any real resolution differs from it and triggers the
    /// first allocation.
    /// </summary>
    private int _shadowResolution;
    private uint _noShadowTexture;

    private void CreateShadowResources()
    {
        _shadowCaster = Shader.FromText(ShaderPrelude.ShadowCaster, "Kavo/ShadowCaster");
        _shadowFramebuffer = Gl.GenFramebuffer();
        // Shadow samplers always have a depth texture bound, so a draw without shadows stays valid.
        _noShadowTexture = DepthTexture(1);
    }

    private uint DepthTexture(int size)
    {
        uint texture = Gl.GenTexture();
        Gl.BindTexture(GLEnum.Texture2D, texture);
        // This storage is immutable and cannot be resized, which is why a new resolution needs a
        // new texture.
        Gl.TexStorage2D(GLEnum.Texture2D, 1, GLEnum.DepthComponent24, (uint)size, (uint)size);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.Linear);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Linear);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapS, (int)GLEnum.ClampToEdge);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapT, (int)GLEnum.ClampToEdge);
        // Sampling compares instead of returning depth: a reference depth at or below the stored
        // one counts as lit, and linear filtering can blend neighbouring results into a softer
        // edge.
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureCompareFunc, (int)GLEnum.Lequal);
        Gl.BindTexture(GLEnum.Texture2D, 0);
        return texture;
    }

    private void DeleteShadowResources()
    {
        if (_shadowFramebuffer != 0) Gl.DeleteFramebuffer(_shadowFramebuffer);
        if (_shadowTexture != 0) Gl.DeleteTexture(_shadowTexture);
        if (_noShadowTexture != 0) Gl.DeleteTexture(_noShadowTexture);
    }

    /// <summary>Renders every tile of the frame's shadow map: the opaque casters of each tile's cameras, depth only.</summary>
    public void RenderShadowMap(ShadowMapFrame map)
    {
        MakeCurrent();
        // Casters may read vertices a compute kernel has just written, so the barrier must come
        // before any of them is drawn.
        FinishSkinning();
        if (map.Tiles.Count == 0 || _compiler.Variant(_shadowCaster, null, s_noKeywords) is not { } program) return;
        if (_shadowResolution != map.Resolution)
        {
            if (_shadowTexture != 0) Gl.DeleteTexture(_shadowTexture);
            _shadowTexture = DepthTexture(map.Resolution);
            _shadowResolution = map.Resolution;
            Gl.BindFramebuffer(GLEnum.Framebuffer, _shadowFramebuffer);
            Gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.DepthAttachment, GLEnum.Texture2D, _shadowTexture, 0);
            // The framebuffer has depth only, so colour output and reading are turned off. Both
            // settings are stored in the framebuffer and need no repeat per frame.
            Gl.DrawBuffer(GLEnum.None);
            Gl.ReadBuffer(GLEnum.None);
        }

        Gl.BindFramebuffer(GLEnum.Framebuffer, _shadowFramebuffer);
        // Clear obeys the scissor test and the depth mask, so both are set before it; a leftover
        // scissor rectangle would keep old depths in some tiles.
        Gl.Disable(EnableCap.ScissorTest);
        Gl.Viewport(0, 0, (uint)map.Resolution, (uint)map.Resolution);
        Gl.DepthMask(true);
        Gl.Clear(ClearBufferMask.DepthBufferBit);
        Gl.Enable(EnableCap.DepthTest);
        Gl.DepthFunc(DepthFunction.Lequal);
        Gl.Disable(EnableCap.Blend);
        // The light's view is not flipped, so the engine's clockwise front faces stay clockwise.
        Gl.FrontFace(FrontFaceDirection.CW);
        Gl.Enable(EnableCap.PolygonOffsetFill);
        // One value serves as slope factor and constant offset; a positive bias stores depths
        // farther from the light, so surfaces do not shadow themselves.
        Gl.PolygonOffset(map.DepthBias, map.DepthBias);
        Gl.UseProgram(program.Handle);
        // Puts the placeholder on the shadow unit, so the map is not bound there for sampling
        // while it is being drawn.
        BindShadow(program, null, default);
        foreach (var tile in map.Tiles)
        {
            Gl.Viewport(tile.X, tile.Y, (uint)tile.Size, (uint)tile.Size);
            SetMatrix(program.Engine("kavo_MatrixVP"), tile.LightViewProjection);
            // Scaling by texel size keeps the offset at the same number of texels in every tile: a
            // bias of 2 with texels of 0.05 gives 0.1.
            SetFloat(program.Engine("kavo_NormalOffset"), map.NormalBias * tile.TexelSize);
            foreach (ref readonly var draw in map.CastersOf(tile))
            {
                var mesh = MeshOf(draw.Mesh);
                var (start, count) = mesh.SubMesh(draw.SubMesh);
                if (count == 0) continue;
                uint stream0 = SetObjectUniforms(program, draw, mesh);
                // Casters cull as they do on screen: a closed mesh then sends half its triangles, an open one keeps its sides.
                SetCulling(draw.Material.Shader.Source.Cull);
                Gl.BindVertexArray(mesh.VertexArray);
                // The mesh's vertex array remembers this binding, so it is set for every draw;
                // otherwise a renderer sharing the mesh could draw with another's vertices.
                Gl.BindVertexBuffer(0, stream0, 0, MeshLayout.Stream0Stride);
                // The offset is in bytes and an index takes 4, so a submesh starting at index 300
                // begins at byte 1200.
                Gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(start * 4));
            }
        }
        Gl.BindVertexArray(0);
        // Left on, the offset would shift the depths of later filled draws too.
        Gl.Disable(EnableCap.PolygonOffsetFill);
        Gl.BindFramebuffer(GLEnum.Framebuffer, 0);
    }

    /// <summary>
    /// Without a tile only the placeholder is bound and the settings are not read, so callers may
    /// pass default.
    /// </summary>
    private void BindShadow(GLProgram program, ShadowTile? tile, ShadowSettings settings)
    {
        Gl.ActiveTexture(GLEnum.Texture0 + ShaderPrelude.ShadowMapUnit);
        Gl.BindTexture(GLEnum.Texture2D, tile is null ? _noShadowTexture : _shadowTexture);
        // Unit 0 becomes active again so that a later texture bind does not replace the shadow
        // map.
        Gl.ActiveTexture(GLEnum.Texture0);
        if (tile is not { } t) return;
        SetMatrix(program.Engine("kavo_WorldToShadow"), t.LightViewProjection);
        SetVector4(program.Engine("kavo_ShadowRect"), t.UvRect);
        SetFloat(program.Engine("kavo_ShadowStrength"), settings.Strength);
        SetFloat(program.Engine("kavo_ShadowBias"), t.DepthBias);
    }
}
