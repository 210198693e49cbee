using System.Numerics;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private const int TransparentQueueStart = 2501;

    private Shader _shadowCaster = null!;
    private uint _shadowFramebuffer;
    private uint _shadowTexture;
    private int _shadowResolution;
    private uint _noShadowTexture;

    /// <summary>The main light's shadow map of one camera.</summary>
    private sealed record ShadowPass(Matrix4x4 WorldToShadow, float Bias);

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
        Gl.TexStorage2D(GLEnum.Texture2D, 1, GLEnum.DepthComponent24, (uint)size, (uint)size);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.Linear);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Linear);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapS, (int)GLEnum.ClampToEdge);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapT, (int)GLEnum.ClampToEdge);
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

    /// <summary>Renders the opaque shadow casters into a depth map over a sphere of the shadow distance in front of the camera.</summary>
    private ShadowPass? RenderShadowMap(CameraFrame frame, ReadOnlySpan<DrawCommand> draws)
    {
        if (_compiler.Variant(_shadowCaster, null, s_noKeywords) is not { } program) return null;
        var settings = frame.Shadows;
        if (_shadowResolution != settings.Resolution)
        {
            if (_shadowTexture != 0) Gl.DeleteTexture(_shadowTexture);
            _shadowTexture = DepthTexture(settings.Resolution);
            _shadowResolution = settings.Resolution;
            Gl.BindFramebuffer(GLEnum.Framebuffer, _shadowFramebuffer);
            Gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.DepthAttachment, GLEnum.Texture2D, _shadowTexture, 0);
            Gl.DrawBuffer(GLEnum.None);
            Gl.ReadBuffer(GLEnum.None);
        }

        float radius = settings.Distance * 0.5f;
        var center = frame.Position + frame.Forward * radius;
        var direction = frame.Lighting.Direction;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Reach back far enough that casters behind the shadowed sphere still land in the map.
        float reach = radius + 100f;
        var eye = center - direction * reach;
        var lightWorld = Matrix4x4.CreateFromQuaternion(Quat.LookRotation(direction, up)) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(lightWorld, out var lightView);
        var lightProjection = Projection.OrthographicBox(radius, radius, 0f, reach + radius);
        var worldToShadow = lightView * lightProjection;

        Gl.BindFramebuffer(GLEnum.Framebuffer, _shadowFramebuffer);
        Gl.Viewport(0, 0, (uint)settings.Resolution, (uint)settings.Resolution);
        Gl.Disable(EnableCap.ScissorTest);
        Gl.DepthMask(true);
        Gl.Clear(ClearBufferMask.DepthBufferBit);
        Gl.Enable(EnableCap.DepthTest);
        Gl.DepthFunc(DepthFunction.Lequal);
        Gl.Disable(EnableCap.Blend);
        Gl.Disable(EnableCap.CullFace);
        Gl.Enable(EnableCap.PolygonOffsetFill);
        Gl.PolygonOffset(settings.DepthBias, settings.DepthBias);
        Gl.UseProgram(program.Handle);
        SetMatrix(program.Engine("kavo_MatrixVP"), worldToShadow);
        SetFloat(program.Engine("kavo_NormalOffset"), settings.NormalBias * 2f * radius / settings.Resolution);
        BindShadow(program, null, default);
        foreach (ref readonly var draw in draws)
        {
            if (!draw.CastsShadows || draw.Material.RenderQueue >= TransparentQueueStart) continue;
            var mesh = MeshOf(draw.Mesh);
            var (start, count) = mesh.SubMesh(draw.SubMesh);
            if (count == 0) continue;
            SetObjectUniforms(program, draw);
            Gl.BindVertexArray(mesh.VertexArray);
            Gl.BindVertexBuffer(0, draw.Deformed is { } deformed ? DeformedBuffer(draw.Renderer, deformed) : mesh.Stream0, 0, MeshLayout.Stream0Stride);
            Gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(start * 4));
        }
        Gl.BindVertexArray(0);
        Gl.Disable(EnableCap.PolygonOffsetFill);
        return new ShadowPass(worldToShadow, 0.0005f * MathF.Max(settings.DepthBias, 0f));
    }

    private void BindShadow(GLProgram program, ShadowPass? shadow, ShadowSettings settings)
    {
        Gl.ActiveTexture(GLEnum.Texture0 + ShaderPrelude.ShadowMapUnit);
        Gl.BindTexture(GLEnum.Texture2D, shadow is null ? _noShadowTexture : _shadowTexture);
        Gl.ActiveTexture(GLEnum.Texture0);
        SetInt(program.Engine("kavo_ShadowOn"), shadow is null ? 0 : 1);
        if (shadow is null) return;
        SetMatrix(program.Engine("kavo_WorldToShadow"), shadow.WorldToShadow);
        SetInt(program.Engine("kavo_ShadowSoft"), settings.Soft ? 1 : 0);
        SetFloat(program.Engine("kavo_ShadowStrength"), settings.Strength);
        SetFloat(program.Engine("kavo_ShadowBias"), shadow.Bias);
    }
}
