/*
 * Renders cameras, sky boxes and full-target blits, and reads pixels back. RenderCamera works out
 * the viewport, picks either the final target or an intermediate one, clears it, then draws the
 * sky and each command. A picture drawn into an intermediate is only noted in _pendingFinishes;
 * FinishCamera later resolves, anti-aliases or scales it into the camera's target. Each draw picks
 * a program variant, makes it current, and then sets material, state, pass and object values,
 * because GL uniform calls act on the current program. Targets hold their rows top first, so
 * projections are multiplied by FlipY and front faces turn counter-clockwise.
 */
using System.Numerics;
using Kavo.Engine.Assets;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    /// <summary>
    /// Keyed by width, height, samples, float colour, resolved and slot. Targets are kept across
    /// frames and reused until DeleteIntermediates.
    /// </summary>
    private readonly Dictionary<(int, int, int, bool, bool, int), GLRenderTarget> _intermediates = new();
    /// <summary>
    /// Compares cameras by reference and holds at most one waiting picture for each; its count also
    /// numbers the slots of new intermediates.
    /// </summary>
    private readonly Dictionary<Camera, PendingFinish> _pendingFinishes = new(ReferenceEqualityComparer.Instance);
    private readonly CameraAtlas _cameraAtlas = new();

    private static readonly HashSet<string> s_noKeywords = new();

    /// <summary>
    /// Draws nothing when the target is missing or the viewport rounds to nothing. When an
    /// intermediate was used, the picture reaches its target only once FinishCamera is called for
    /// the same camera.
    /// </summary>
    public void RenderCamera(CameraFrame frame, ReadOnlySpan<DrawCommand> draws)
    {
        MakeCurrent();
        FinishSkinning();
        var final = frame.Target is { } texture ? RenderTargetOf(texture) : Surface(frame.Display);
        if (final is null) return;
        var r = frame.Viewport;
        // The viewport is a fraction of the target, with its size in Z and W, and the size is cut
        // at the target's edge. For a width of 1000, X 0.75 and Z 0.5 give vx 750 and vw =
        // min(500, 250) = 250.
        int vx = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * final.Width), vy = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * final.Height);
        int vw = Math.Min((int)MathF.Round(r.Z * final.Width), final.Width - vx), vh = Math.Min((int)MathF.Round(r.W * final.Height), final.Height - vy);
        if (vw <= 0 || vh <= 0) return;

        // Multisampling, render scale and post anti-aliasing need a target of their own; cameras that keep earlier pixels
        // draw directly.
        bool clears = frame.Clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;
        // A camera that keeps earlier pixels gets one sample and scale 1, so none of the
        // conditions for an intermediate can hold: a fresh buffer would not contain the pixels it
        // has to keep.
        int samples = clears ? Math.Min(frame.Msaa, _maxSamples) : 1;
        float scale = clears ? frame.RenderScale : 1f;
        // FXAA applies only when the picture ends up single-sampled; with multisampling in effect
        // it is left out.
        bool antialias = clears && samples == 1 && frame.Antialiasing == AntialiasingMode.Fxaa;
        // At least one pixel each way, so a small scale on a small viewport still gives a valid
        // target: 1 pixel at scale 0.25 rounds to 0 and becomes 1.
        int iw = Math.Max(1, (int)MathF.Round(vw * scale)), ih = Math.Max(1, (int)MathF.Round(vh * scale));
        bool intermediate = samples > 1 || iw != vw || ih != vh || antialias;
        var target = final;
        var (x, y, w, h) = (vx, vy, vw, vh);
        if (intermediate)
        {
            // Pictures at their target's size that are only anti-aliased share the atlas; scaled and multisampled ones have
            // targets of their own, which their resolve may filter across without reaching another picture.
            if (antialias && iw == vw && ih == vh && !final.IsFloat && _cameraAtlas.TryPlace(iw, ih, out int ax, out int ay))
            {
                target = _cameraAtlas.Target(Gl);
                (x, y) = (ax, ay);
            }
            else
            {
                // The number of waiting pictures serves as the slot. Two cameras of the same size
                // rendered before either is finished get slots 0 and 1, and so separate targets.
                target = Intermediate(iw, ih, samples, final.IsFloat, slot: _pendingFinishes.Count);
                (x, y) = (0, 0);
            }
            (w, h) = (iw, ih);
        }

        Gl.BindFramebuffer(GLEnum.Framebuffer, target.Framebuffer);
        Gl.Viewport(x, y, (uint)w, (uint)h);
        Gl.Enable(EnableCap.ScissorTest);
        // GL clears ignore the viewport but respect the scissor rectangle. Without it, Clear would
        // wipe other cameras' parts of the target or other pictures in the atlas.
        Gl.Scissor(x, y, (uint)w, (uint)h);
        Clear(frame);

        var view = frame.View;
        // Matrices here act on row vectors, so the flip multiplied on the right applies last, in
        // clip space.
        var projection = frame.Projection * FlipY;
        var pass = new PassUniforms(view, projection, view * projection, frame);
        // The sky goes first and writes no depth, so the draws after it cover it wherever they
        // land.
        if (frame.Skybox is { } sky) DrawSky(sky, pass, frame);
        foreach (ref readonly var draw in draws) Draw(draw, pass, frame.GlobalKeywords);

        // The scissor also limits framebuffer blits, so it must be off before a later FinishCamera
        // copies to another rectangle.
        Gl.Disable(EnableCap.ScissorTest);
        // Rendering the same camera again before its finish replaces the earlier entry, and only
        // the last picture is copied.
        if (intermediate) _pendingFinishes[frame.Camera] = new PendingFinish(target, x, y, w, h, final, vx, vy, vw, vh, antialias);
        Gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        // The window counts as drawn even while the picture still waits in an intermediate.
        if (frame.Target is null) WindowOf(frame.Display)!.Drawn = true;
    }

    /// <summary>
    /// Skybox clears colour as well as depth, so the background shows where no sky could be drawn.
    /// Flags other than the three named here leave both buffers as they are.
    /// </summary>
    private void Clear(CameraFrame frame)
    {
        // The write masks apply to clears too. A previous draw that turned depth writing off would
        // otherwise leave the old depth in place.
        Gl.DepthMask(true);
        Gl.ColorMask(true, true, true, true);
        var c = frame.Background;
        Gl.ClearColor(c.R, c.G, c.B, c.A);
        switch (frame.Clear)
        {
            case CameraClearFlags.Skybox or CameraClearFlags.SolidColor:
                Gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                Gl.Clear(ClearBufferMask.DepthBufferBit);
                break;
        }
    }

    /// <summary>
    /// Does nothing for a camera that drew straight into its target or was already finished, since
    /// the entry is removed before the copy.
    /// </summary>
    public void FinishCamera(Camera camera)
    {
        if (!_pendingFinishes.Remove(camera, out var finish)) return;
        MakeCurrent();
        Resolve(finish);
        Gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        // Atlas places are released together, once no picture is waiting. Resetting earlier would
        // let the next camera draw over a picture that has not been copied yet.
        if (_pendingFinishes.Count == 0) _cameraAtlas.Reset();
    }

    /// <summary>Forgets the pictures of the last frame that were never finished (their camera's frame ended early).</summary>
    private void DropPendingFinishes()
    {
        _pendingFinishes.Clear();
        _cameraAtlas.Reset();
    }

    /// <summary>A target the camera pass draws into (with depth), one per <paramref name="slot"/> so that the pictures of several
    /// cameras wait side by side for their finish; or, as <paramref name="resolved"/>, one a pass resolves into before it is
    /// scaled (colour only).</summary>
    private GLRenderTarget Intermediate(int width, int height, int samples, bool floatColor, bool resolved = false, int slot = 0)
    {
        var key = (width, height, samples, floatColor, resolved, slot);
        if (!_intermediates.TryGetValue(key, out var target))
            _intermediates[key] = target = new GLRenderTarget(Gl, width, height, resolved ? 0 : 24, floatColor, samples);
        return target;
    }

    /// <summary>
    /// Takes the fewest passes that fit. For example, a 1280 x 720 viewport at scale 0.5 with 4
    /// samples is a 640 x 360 multisampled source: it resolves into a 640 x 360 single-sample
    /// target, and that is stretched to 1280 x 720 with linear filtering. Without scaling, a single
    /// anti-aliasing pass or copy writes the final target directly.
    /// </summary>
    private void Resolve(in PendingFinish f)
    {
        bool scaled = f.SourceWidth != f.Width || f.SourceHeight != f.Height;
        if (f.Antialias && !scaled)
        {
            Antialias(f.Source, f.SourceX, f.SourceY, f.Final, f.X, f.Y, f.Width, f.Height);
            return;
        }
        var source = f.Source;
        // A picture in the atlas or a shared target need not start at 0, 0, so its origin is
        // carried along with the source.
        var (sx, sy) = (f.SourceX, f.SourceY);
        // A multisampled buffer resolves, and a picture is anti-aliased, at its own size; scaling happens in a second copy.
        if (f.Antialias || (source.Samples > 1 && scaled))
        {
            // This target is shared by all cameras of the same size and format, as it stays in
            // slot 0. That works because the copy below uses it up before another picture is
            // resolved.
            var resolved = Intermediate(f.SourceWidth, f.SourceHeight, 1, source.IsFloat, resolved: true);
            if (f.Antialias) Antialias(source, sx, sy, resolved, 0, 0, f.SourceWidth, f.SourceHeight);
            else Copy(source, sx, sy, f.SourceWidth, f.SourceHeight, resolved, 0, 0, f.SourceWidth, f.SourceHeight, BlitFramebufferFilter.Nearest);
            (source, sx, sy) = (resolved, 0, 0);
        }
        // A source that still has several samples here is never scaled, because the branch above
        // replaced it; GL rejects a multisampled blit between rectangles of different size. Linear
        // filtering is thus kept for single-sample pictures that change size.
        Copy(source, sx, sy, f.SourceWidth, f.SourceHeight, f.Final, f.X, f.Y, f.Width, f.Height,
            source.Samples > 1 || !scaled ? BlitFramebufferFilter.Nearest : BlitFramebufferFilter.Linear);
    }

    /// <summary>
    /// Turns origin and size into the corner coordinates that the blit expects. It copies colour
    /// only and leaves both framebuffers bound; FinishCamera unbinds them afterwards.
    /// </summary>
    private void Copy(GLRenderTarget source, int sx, int sy, int sw, int sh, GLRenderTarget target, int x, int y, int w, int h, BlitFramebufferFilter filter)
    {
        Gl.BindFramebuffer(GLEnum.ReadFramebuffer, source.Framebuffer);
        Gl.BindFramebuffer(GLEnum.DrawFramebuffer, target.Framebuffer);
        Gl.BlitFramebuffer(sx, sy, sx + sw, sy + sh, x, y, x + w, y + h, ClearBufferMask.ColorBufferBit, filter);
    }

    /// <summary>A camera's picture in a buffer of the device's, waiting to be written into the camera's target.</summary>
    private readonly record struct PendingFinish(
        GLRenderTarget Source, int SourceX, int SourceY, int SourceWidth, int SourceHeight,
        GLRenderTarget Final, int X, int Y, int Width, int Height, bool Antialias);

    /// <summary>
    /// The dictionary is emptied after the deletes so that Intermediate can't hand out a deleted
    /// target.
    /// </summary>
    private void DeleteIntermediates()
    {
        _cameraAtlas.Delete();
        foreach (var target in _intermediates.Values) target.Delete();
        _intermediates.Clear();
    }

    /// <summary>The per-pass values every draw of one camera sets.</summary>
    private readonly record struct PassUniforms(Matrix4x4 View, Matrix4x4 Projection, Matrix4x4 ViewProjection, CameraFrame Frame);

    /// <summary>
    /// Draws one submesh, or nothing when the shader is dead, no variant is available, the submesh
    /// has no indices or a material texture has no pixels.
    /// </summary>
    private void Draw(in DrawCommand draw, in PassUniforms pass, IReadOnlySet<string> keywords)
    {
        var material = draw.Material;
        var shader = material.Shader;
        // Shadow sampling is part of the variant choice: Off without a shadow tile or for a
        // renderer that doesn't receive shadows, otherwise Soft or Hard by the frame's setting.
        var shadows = pass.Frame.ShadowTile is null || !draw.Renderer.receiveShadows ? ShadowSampling.Off
            : pass.Frame.Shadows.Soft ? ShadowSampling.Soft : ShadowSampling.Hard;
        if (!shader.IsAlive || _compiler.Variant(shader, material, keywords, AdditionalLightsOf(pass.Frame, draw), shadows) is not { } program) return;
        var mesh = MeshOf(draw.Mesh);
        var (start, count) = mesh.SubMesh(draw.SubMesh);
        if (count == 0) return;
        Gl.UseProgram(program.Handle);
        // Comes after UseProgram because uniforms go to the current program, and before the
        // remaining setup so that a draw with a missing texture ends early.
        if (!SetMaterialUniforms(program, material, draw.Renderer, null, null)) return;
        // Imported transparent and double-sided materials carry these keywords instead of a shader state of their own.
        ApplyState(shader.Source, material.IsKeywordEnabled(GltfMaterialConverter.AlphaBlendKeyword),
            material.IsKeywordEnabled(GltfMaterialConverter.DoubleSidedKeyword));
        SetPassUniforms(program, pass);
        uint stream0 = SetObjectUniforms(program, draw, mesh);
        SetObjectLights(program, draw.AdditionalLights);
        Gl.BindVertexArray(mesh.VertexArray);
        // The binding is stored in the vertex array, which would otherwise keep the buffer of the
        // last draw of this mesh. It is set on each draw because another renderer of the same mesh
        // may have skinned or deformed vertices of its own.
        Gl.BindVertexBuffer(0, stream0, 0, MeshLayout.Stream0Stride);
        // The offset is in bytes and start counts 4-byte indices, so a submesh starting at index
        // 300 begins at byte 1200.
        Gl.DrawElements(PrimitiveType.Triangles, (uint)count, DrawElementsType.UnsignedInt, (void*)(start * 4));
        Gl.BindVertexArray(0);
    }

    /// <summary>Sets the object's matrices; answers the stream-0 buffer to draw: the frame's skinned vertices, blend-shaped ones or
    /// the mesh's own, of the draw's vertex renderer.</summary>
    private uint SetObjectUniforms(GLProgram program, in DrawCommand draw, GLMesh mesh)
    {
        var world = draw.ObjectToWorld;
        // A matrix without an inverse, such as one with a zero scale, falls back to identity,
        // which keeps undefined values out of the uniforms.
        var toObject = Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
        SetMatrix(program.Engine("kavo_ObjectToWorld"), world);
        SetMatrix(program.Engine("kavo_WorldToObject"), toObject);
        uint skinned = SkinnedBuffer(draw);
        SetInt(program.Engine("kavo_Skinned"), skinned != 0 ? 1 : 0);
        if (skinned != 0)
        {
            // Skinned vertices need no further transform, so the vertex matrices are identity,
            // while kavo_ObjectToWorld above still holds the object's real matrix.
            SetVertexTransform(program, Matrix4x4.Identity, Matrix4x4.Identity);
            return skinned;
        }
        SetVertexTransform(program, world, toObject);
        // Blend-shaped vertices are still in object space and rely on the world transform set just
        // above.
        if (draw.Deformed is { } deformed) return DeformedBuffer(draw.VertexRenderer, deformed);
        return ReferenceEquals(draw.VertexMesh, draw.Mesh) ? mesh.Stream0 : MeshOf(draw.VertexMesh).Stream0;
    }

    /// <summary>Sets how kavo_vertex() carries positions and normals into world space.</summary>
    private void SetVertexTransform(GLProgram program, Matrix4x4 toWorld, Matrix4x4 toObject)
    {
        SetMatrix(program.Engine("kavo_VertexToWorld"), toWorld);
        int location = program.Engine("kavo_NormalToWorld");
        if (location < 0) return;
        // Normals go by the inverse transpose: the inverse's upper 3 x 3, uploaded transposed.
        var n = stackalloc float[9] { toObject.M11, toObject.M12, toObject.M13, toObject.M21, toObject.M22, toObject.M23, toObject.M31, toObject.M32, toObject.M33 };
        // Transposing here, unlike in SetMatrix, is what yields the inverse transpose. With a
        // scale of 2 along x the inverse holds 0.5, so a normal's x is halved while positions
        // stretch, and it stays perpendicular to the surface.
        Gl.UniformMatrix3(location, 1, true, n);
    }

    /// <summary>
    /// Runs for each draw rather than once per camera, because GL keeps uniform values per program
    /// and consecutive draws may use different ones.
    /// </summary>
    private void SetPassUniforms(GLProgram program, in PassUniforms pass)
    {
        var frame = pass.Frame;
        SetMatrix(program.Engine("kavo_MatrixV"), pass.View);
        SetMatrix(program.Engine("kavo_MatrixP"), pass.Projection);
        SetMatrix(program.Engine("kavo_MatrixVP"), pass.ViewProjection);
        SetVector3(program.Engine("kavo_CameraPosition"), frame.Position);
        SetVector4(program.Engine("kavo_Time"), frame.Time);
        SetVector3(program.Engine("kavo_LightDirection"), frame.Lighting.Direction);
        SetVector3(program.Engine("kavo_LightColor"), frame.Lighting.Color);
        SetVector3(program.Engine("kavo_AmbientColor"), frame.Lighting.Ambient);
        SetAdditionalLights(program, frame);
        BindShadow(program, frame.ShadowTile, frame.Shadows);
    }

    /// <summary>
    /// Covers the camera's rectangle with the quad, using the sky material. A dead shader, a
    /// missing variant or a texture without pixels leaves the cleared background.
    /// </summary>
    private void DrawSky(Material sky, in PassUniforms pass, CameraFrame frame)
    {
        if (!sky.Shader.IsAlive || _compiler.Variant(sky.Shader, sky, frame.GlobalKeywords) is not { } program) return;
        Gl.UseProgram(program.Handle);
        if (!SetMaterialUniforms(program, sky, frame.Camera, null, null)) return;
        ApplyState(sky.Shader.Source);
        // Must follow ApplyState, which turns the depth test on and sets depth writing from the
        // shader. With both off, the sky passes regardless of depth and can't hide later draws.
        Gl.Disable(EnableCap.DepthTest);
        Gl.DepthMask(false);
        // This also sets the camera's view-projection, which the next call replaces; swapping the
        // two would move the quad with the camera.
        SetPassUniforms(program, pass);
        // The quad is already in clip space: only the target's row flip applies to it.
        SetMatrix(program.Engine("kavo_MatrixVP"), FlipY);
        DrawQuad(program);
    }

    /// <summary>
    /// Sets the object values a quad shader might read to neutral ones, since the program may still
    /// hold those of an earlier mesh draw. Program, material, state and view-projection are the
    /// caller's job.
    /// </summary>
    private void DrawQuad(GLProgram program)
    {
        SetMatrix(program.Engine("kavo_ObjectToWorld"), Matrix4x4.Identity);
        SetMatrix(program.Engine("kavo_WorldToObject"), Matrix4x4.Identity);
        SetInt(program.Engine("kavo_Skinned"), 0);
        SetVertexTransform(program, Matrix4x4.Identity, Matrix4x4.Identity);
        SetObjectLights(program, default);
        Gl.BindVertexArray(_quadArray);
        // Six indices make the quad's two triangles, read from the start of the index buffer held
        // by the vertex array.
        Gl.DrawElements(PrimitiveType.Triangles, 6, DrawElementsType.UnsignedInt, null);
        Gl.BindVertexArray(0);
    }

    /// <summary>
    /// Runs a material over the whole target, or over display 0 when the target is null. The source
    /// takes the place of the material's own _MainTex.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? target, Material material)
    {
        MakeCurrent();
        var destination = target is null ? Surface(0) : RenderTargetOf(target);
        if (destination is null || !material.Shader.IsAlive) return;
        if (_compiler.Variant(material.Shader, material, _engine.Graphics.GlobalKeywords) is not { } program) return;
        Gl.BindFramebuffer(GLEnum.Framebuffer, destination.Framebuffer);
        Gl.Viewport(0, 0, (uint)destination.Width, (uint)destination.Height);
        // Scissoring would confine the blit to whatever rectangle was set last.
        Gl.Disable(EnableCap.ScissorTest);
        Gl.UseProgram(program.Handle);
        string user = $"the blit through '{material.Name}'";
        if (!SetMaterialUniforms(program, material, user, "_MainTex", source)) return;
        ApplyState(material.Shader.Source);
        SetMatrix(program.Engine("kavo_MatrixV"), Matrix4x4.Identity);
        SetMatrix(program.Engine("kavo_MatrixP"), Matrix4x4.Identity);
        SetMatrix(program.Engine("kavo_MatrixVP"), FlipY);
        // A blit has no camera, so it is given no shadow tile.
        BindShadow(program, null, default);
        DrawQuad(program);
        Gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        if (target is null) WindowOf(0)!.Drawn = true;
    }

    /// <summary>
    /// The span must have room for width * height * 4 bytes, as GL writes through the pointer
    /// without knowing its length: 16 bytes for 2 x 2 pixels. A missing target gives zeros.
    /// </summary>
    public void ReadPixels(RenderTexture? source, int display, int x, int y, int width, int height, Span<byte> rgba)
    {
        MakeCurrent();
        var target = source is null ? Surface(display) : RenderTargetOf(source);
        if (target is null)
        {
            rgba.Clear();
            return;
        }
        Gl.BindFramebuffer(GLEnum.ReadFramebuffer, target.Framebuffer);
        Gl.ReadBuffer(GLEnum.ColorAttachment0);
        Gl.PixelStore(GLEnum.PackAlignment, 1);
        // Targets store rows top first, so GL's row order is already the caller's.
        fixed (byte* p = rgba) Gl.ReadPixels(x, y, (uint)width, (uint)height, GLEnum.Rgba, GLEnum.UnsignedByte, p);
        Gl.BindFramebuffer(GLEnum.ReadFramebuffer, 0);
    }

    /// <summary>Sets every material-facing uniform: the material's value, else the shader's default; false when a texture has no pixels.</summary>
    /// <param name="user">What draws (a renderer, a camera's sky box, a text): named in the error of a texture without pixels.</param>
    private bool SetMaterialUniforms(GLProgram program, Material material, object user, string? overrideName, Texture? overrideTexture)
    {
        foreach (var uniform in program.MaterialUniforms)
        {
            switch (uniform.Kind)
            {
                case UniformKind.Texture:
                    // The override wins even when it is null; SampledTexture then decides what a
                    // null texture samples.
                    var texture = uniform.Name == overrideName ? overrideTexture : material.GetTexture(uniform.Name);
                    // Uploads and sampling changes bind the texture, so its own unit must be the active one first.
                    Gl.ActiveTexture(GLEnum.Texture0 + uniform.Unit);
                    uint handle = SampledTexture(texture, user);
                    if (handle == 0)
                    {
                        // Unit 0 is made active again on this early exit as well, so code that
                        // binds textures later starts from the same unit.
                        Gl.ActiveTexture(GLEnum.Texture0);
                        return false;
                    }
                    Gl.BindTexture(GLEnum.Texture2D, handle);
                    break;
                case UniformKind.Int:
                    // An int uniform also accepts a value stored as float, cut towards zero: 2.7
                    // becomes 2. The shader's default comes last.
                    int value = material.Ints.TryGetValue(uniform.Name, out var i) ? i
                        : material.Floats.TryGetValue(uniform.Name, out var f) ? (int)f : uniform.DefaultInt;
                    Gl.Uniform1(uniform.Location, value);
                    break;
                case UniformKind.Float:
                    Gl.Uniform1(uniform.Location, material.Floats.TryGetValue(uniform.Name, out var number) ? number
                        : material.Ints.TryGetValue(uniform.Name, out var whole) ? whole : uniform.Default.X);
                    break;
                // The vector kinds share one four-component store, and the narrower ones drop the
                // trailing components.
                default:
                    var v = material.Vectors.TryGetValue(uniform.Name, out var vector) ? vector : uniform.Default;
                    if (uniform.Kind == UniformKind.Vector) Gl.Uniform4(uniform.Location, v.X, v.Y, v.Z, v.W);
                    else if (uniform.Kind == UniformKind.Vector3) Gl.Uniform3(uniform.Location, v.X, v.Y, v.Z);
                    else Gl.Uniform2(uniform.Location, v.X, v.Y);
                    break;
            }
        }
        Gl.ActiveTexture(GLEnum.Texture0);
        return true;
    }

    /// <summary>
    /// Sets blending, depth and culling in full each time, because GL state carries over from the
    /// previous draw. Sky and blits use the shader's own state, as they leave the two flags off.
    /// </summary>
    private void ApplyState(ShaderSource source, bool alphaBlend = false, bool doubleSided = false)
    {
        var blend = alphaBlend ? BlendMode.Alpha : source.Blend;
        if (blend == BlendMode.Off)
        {
            Gl.Disable(EnableCap.Blend);
        }
        else
        {
            Gl.Enable(EnableCap.Blend);
            // Alpha is blended as coverage ("over"), so a frame keeps alpha 1 under a see-through surface and a host can
            // composite it; additive light adds colour, not coverage.
            switch (blend)
            {
                // Alpha has a source factor of One: a surface with alpha 0.5 over alpha 1 gives
                // 0.5 + 1 * 0.5 = 1. With SrcAlpha there it would fall to 0.75.
                case BlendMode.Alpha: Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha); break;
                case BlendMode.Additive: Gl.BlendFuncSeparate(BlendingFactor.One, BlendingFactor.One, BlendingFactor.Zero, BlendingFactor.One); break;
                // The remaining mode adds the source colour unscaled, so it expects colour already
                // multiplied by alpha.
                default: Gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha); break;
            }
        }
        Gl.Enable(EnableCap.DepthTest);
        Gl.DepthFunc(source.ZTest switch { DepthTest.Less => DepthFunction.Less, DepthTest.Always => DepthFunction.Always, _ => DepthFunction.Lequal });
        // A see-through surface must not write depth, or it would hide surfaces behind it that are
        // drawn later.
        Gl.DepthMask(source.ZWrite && !alphaBlend);
        // Targets are drawn with rows flipped, which turns the engine's clockwise front faces counter-clockwise.
        Gl.FrontFace(FrontFaceDirection.Ccw);
        SetCulling(doubleSided ? CullMode.Off : source.Cull);
    }

    private void SetCulling(CullMode cull)
    {
        if (cull == CullMode.Off)
        {
            Gl.Disable(EnableCap.CullFace);
            return;
        }
        Gl.Enable(EnableCap.CullFace);
        Gl.CullFace(cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
    }

    /// <summary>
    /// System.Numerics stores matrices by row for row vectors. Uploaded untransposed, the rows
    /// become GLSL columns, so matrix * vector in the shader gives the same result.
    /// </summary>
    private void SetMatrix(int location, Matrix4x4 m)
    {
        if (location >= 0) Gl.UniformMatrix4(location, 1, false, (float*)&m);
    }

    private void SetVector3(int location, Vector3 v)
    {
        if (location >= 0) Gl.Uniform3(location, v.X, v.Y, v.Z);
    }

    private void SetVector4(int location, Vector4 v)
    {
        if (location >= 0) Gl.Uniform4(location, v.X, v.Y, v.Z, v.W);
    }

    private void SetInt(int location, int value)
    {
        if (location >= 0) Gl.Uniform1(location, value);
    }

    private void SetFloat(int location, float value)
    {
        if (location >= 0) Gl.Uniform1(location, value);
    }
}
