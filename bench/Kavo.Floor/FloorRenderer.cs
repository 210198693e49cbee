/*
 * Draws one fixed scene over and over through OpenGL in a hidden SDL window. The constructor does
 * the slow work: it opens the window, makes the GL context current and turns the scene's meshes,
 * textures and camera sizes into GL objects, which Frame then only looks up by mesh reference or
 * by index. Within a frame the shadow map comes first because the cameras sample it, and the
 * composite comes last because it samples the cameras' textures. The passes share GL's global
 * state and each sets what an earlier one may have left different, so reordering them or dropping
 * a state call can change the picture. Frame and Dispose belong on the thread that ran the
 * constructor, where the context is current.
 */
using System.Numerics;
using SDL;
using Silk.NET.OpenGL;

namespace Kavo.Floor;

/// <summary>The floor: draws a recorded frame again and again with the least a renderer must do for it. One shadow map
/// shared by the cameras (depth only, the same casters and tiles), each camera into a render texture of its size (clear to
/// transparent, depth test, one texture, Lambert with one shadow tap, blending where the application blends), the
/// textures composited into the window, swap. Static vertex buffers, no deformation, no post pass, no overlay.</summary>
internal sealed unsafe class FloorRenderer : IDisposable
{
    private const string LitVertex = """
        #version 430 core
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec2 aUV;
        uniform mat4 uViewProjection;
        out vec3 vWorld;
        out vec3 vNormal;
        out vec2 vUV;
        void main() {
            vWorld = aPosition;
            vNormal = aNormal;
            vUV = aUV;
            gl_Position = uViewProjection * vec4(aPosition, 1.0);
        }
        """;

    /// <summary>
    /// The shadow position goes from clip space (-1 to 1) to 0 to 1, then into the camera's tile:
    /// with rect (0.5, 0, 1, 0.5), the tile's centre (0.5, 0.5) is looked up at (0.75, 0.25). The
    /// lookup answers how lit the point is, not a depth. Brightness runs from 0.35, in shadow or
    /// facing away, to 1 when facing the light unshadowed; a lit surface with a Lambert term of 0.5
    /// gets 0.675.
    /// </summary>
    private const string LitFragment = """
        #version 430 core
        in vec3 vWorld;
        in vec3 vNormal;
        in vec2 vUV;
        layout(binding = 0) uniform sampler2D uTexture;
        layout(binding = 1) uniform sampler2DShadow uShadowMap;
        uniform mat4 uWorldToShadow;
        uniform vec4 uShadowRect;
        uniform vec3 uLight;
        uniform int uShadowed;
        out vec4 fragColor;
        void main() {
            vec4 albedo = texture(uTexture, vUV);
            float lit = 1.0;
            if (uShadowed != 0) {
                vec4 s = uWorldToShadow * vec4(vWorld, 1.0);
                vec3 c = s.xyz / s.w * 0.5 + 0.5;
                lit = texture(uShadowMap, vec3(mix(uShadowRect.xy, uShadowRect.zw, c.xy), c.z));
            }
            float lambert = max(dot(normalize(vNormal), -uLight), 0.0);
            fragColor = vec4(albedo.rgb * (0.35 + 0.65 * lambert * lit), albedo.a);
        }
        """;

    private const string DepthVertex = """
        #version 430 core
        layout(location = 0) in vec3 aPosition;
        uniform mat4 uViewProjection;
        void main() { gl_Position = uViewProjection * vec4(aPosition, 1.0); }
        """;

    /// <summary>
    /// Empty because the shadow framebuffer has no colour attachment; the rasterizer writes the
    /// depth by itself.
    /// </summary>
    private const string DepthFragment = """
        #version 430 core
        void main() { }
        """;

    /// <summary>
    /// Builds a quad without vertex data: vertex ids 0 to 3 give the corners (0,0), (1,0), (0,1)
    /// and (1,1) of a triangle strip. Taking 1 - corner turns the picture in both axes: vertically
    /// this undoes FlipY, horizontally it mirrors the image.
    /// </summary>
    private const string CompositeVertex = """
        #version 430 core
        uniform vec4 uRect;
        out vec2 vUV;
        void main() {
            vec2 corner = vec2(gl_VertexID & 1, (gl_VertexID >> 1) & 1);
            vUV = vec2(1.0) - corner;
            gl_Position = vec4(uRect.xy + corner * uRect.zw, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Lays the picture over a 0.8 grey, taking its colour as already multiplied by alpha. White
    /// drawn at alpha 0.5 on the cleared target is stored as 0.5 with alpha 0.5 and comes out as
    /// 0.5 + 0.8 * 0.5 = 0.9. An untouched pixel gives 0.8, the same grey the window is cleared to.
    /// </summary>
    private const string CompositeFragment = """
        #version 430 core
        in vec2 vUV;
        layout(binding = 0) uniform sampler2D uTexture;
        out vec4 fragColor;
        void main() {
            vec4 c = texture(uTexture, vUV);
            fragColor = vec4(c.rgb + vec3(0.8) * (1.0 - c.a), 1.0);
        }
        """;

    /// <summary>
    /// Multiplied after a camera's view-projection, it negates clip-space y, so camera textures are
    /// stored upside down. This also reverses the winding of every triangle, which DrawCamera's
    /// front-face setting and CompositeVertex both count on.
    /// </summary>
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly FloorScene _scene;
    private readonly SDL_Window* _window;
    private readonly SDL_GLContextState* _context;
    private readonly GL _gl;
    private readonly uint _lit, _depth, _composite, _emptyArray;
    private readonly int _litViewProjection, _litWorldToShadow, _litShadowRect, _litLight, _litShadowed, _depthViewProjection, _compositeRect;
    /// <summary>
    /// Keyed by reference, so a mesh object used by several cameras or as a shadow caster is
    /// uploaded once, and contents are never compared. Count is the number of indices.
    /// </summary>
    private readonly Dictionary<FloorMesh, (uint Array, uint Count)> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// In the order of the scene's textures; a draw's Texture is an index into this array.
    /// </summary>
    private readonly uint[] _textures;
    /// <summary>
    /// Parallel to the scene's cameras, as is _cameraTiles; the camera list must keep its order and
    /// sizes after construction.
    /// </summary>
    private readonly (uint Framebuffer, uint Color, uint Depth)[] _targets;
    private readonly uint _shadowFramebuffer, _shadowTexture;
    private readonly FloorShadowTile?[] _cameraTiles;

    public FloorRenderer(FloorScene scene)
    {
        _scene = scene;
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException("SDL video: " + SDL3.SDL_GetError());
        // SDL reads the GL attributes when it creates the window and context, so they have to be
        // set before both.
        SDL3.SDL_GL_ResetAttributes();
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 4);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        _window = SDL3.SDL_CreateWindow("kavo floor", scene.WindowWidth, scene.WindowHeight, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (_window is null) throw new InvalidOperationException("no window: " + SDL3.SDL_GetError());
        _context = SDL3.SDL_GL_CreateContext(_window);
        if (_context is null) throw new InvalidOperationException("no GL 4.3 context: " + SDL3.SDL_GetError());
        SDL3.SDL_GL_MakeCurrent(_window, _context);
        // Swapping does not wait for the display's refresh, which would otherwise cap the frame
        // rate.
        SDL3.SDL_GL_SetSwapInterval(0);
        _gl = GL.GetApi(name => SDL3.SDL_GL_GetProcAddress(name));

        _lit = Program(LitVertex, LitFragment);
        _depth = Program(DepthVertex, DepthFragment);
        _composite = Program(CompositeVertex, CompositeFragment);
        _litViewProjection = _gl.GetUniformLocation(_lit, "uViewProjection");
        _litWorldToShadow = _gl.GetUniformLocation(_lit, "uWorldToShadow");
        _litShadowRect = _gl.GetUniformLocation(_lit, "uShadowRect");
        _litLight = _gl.GetUniformLocation(_lit, "uLight");
        _litShadowed = _gl.GetUniformLocation(_lit, "uShadowed");
        _depthViewProjection = _gl.GetUniformLocation(_depth, "uViewProjection");
        _compositeRect = _gl.GetUniformLocation(_composite, "uRect");
        // The core profile refuses to draw without a bound vertex array, even when the shader
        // reads no attributes, as in the composite pass.
        _emptyArray = _gl.GenVertexArray();

        _textures = scene.Textures.Select(Upload).ToArray();
        _targets = scene.Cameras.Select(c => Target(c.Width, c.Height)).ToArray();
        // A camera finds its tile by exact equality of the two rectangles. Without a shadow map or
        // a matching tile the entry is null, and all of that camera's draws are lit without
        // shadow.
        _cameraTiles = scene.Cameras.Select(c => scene.Shadows?.Tiles.FirstOrDefault(t => t.UvRect == c.ShadowRect)).ToArray();
        foreach (var camera in scene.Cameras)
            foreach (var draw in camera.Draws) MeshOf(draw.Mesh);
        // Nothing the loop draws is uploaded while it runs.
        _gl.Finish();
        if (scene.Shadows is { } shadows)
        {
            foreach (var tile in shadows.Tiles)
                foreach (var caster in tile.Casters) MeshOf(caster.Mesh);
            _shadowTexture = _gl.GenTexture();
            _gl.BindTexture(GLEnum.Texture2D, _shadowTexture);
            _gl.TexStorage2D(GLEnum.Texture2D, 1, GLEnum.DepthComponent24, (uint)shadows.Resolution, (uint)shadows.Resolution);
            _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.Linear);
            _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Linear);
            // Makes the sampler compare instead of returning depth: a reference of 0.4 against a
            // stored 0.5 passes Lequal and counts as lit. The shader's sampler2DShadow needs this
            // mode, and with linear filtering the results of neighbouring texels can be blended
            // into a softer edge.
            _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureCompareMode, (int)GLEnum.CompareRefToTexture);
            _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureCompareFunc, (int)GLEnum.Lequal);
            _shadowFramebuffer = _gl.GenFramebuffer();
            _gl.BindFramebuffer(GLEnum.Framebuffer, _shadowFramebuffer);
            _gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.DepthAttachment, GLEnum.Texture2D, _shadowTexture, 0);
            // With only a depth attachment there is no colour buffer to draw to, so colour output
            // is switched off for this framebuffer.
            _gl.DrawBuffer(GLEnum.None);
            _gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        }
    }

    /// <summary>One frame: shadow map, every camera, composite, swap.</summary>
    public void Frame()
    {
        // Empties the event queue so that it does not grow from frame to frame; the events
        // themselves, a close request included, are ignored.
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e)) { }
        if (_scene.Shadows is { } shadows) DrawShadowMap(shadows);
        for (int i = 0; i < _scene.Cameras.Count; i++) DrawCamera(_scene.Cameras[i], _targets[i], _cameraTiles[i]);
        Composite();
        SDL3.SDL_GL_SwapWindow(_window);
    }

    private void DrawShadowMap(FloorShadowMap shadows)
    {
        _gl.BindFramebuffer(GLEnum.Framebuffer, _shadowFramebuffer);
        _gl.Viewport(0, 0, (uint)shadows.Resolution, (uint)shadows.Resolution);
        // Clearing depth obeys the depth mask, and the last draw of the previous frame may have
        // left it off; the old depths would then survive the clear.
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.DepthBufferBit);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Disable(EnableCap.Blend);
        // The light's matrices are not flipped as the cameras' are, so the same front faces appear
        // here with the opposite winding to DrawCamera's.
        _gl.FrontFace(FrontFaceDirection.CW);
        // Pushes the stored depths slightly away from the light, so that a surface does not shadow
        // itself through rounding. It is switched off again after the tiles so that the camera
        // passes are not offset.
        _gl.Enable(EnableCap.PolygonOffsetFill);
        _gl.PolygonOffset(1f, 1f);
        _gl.UseProgram(_depth);
        foreach (var tile in shadows.Tiles)
        {
            // The viewport maps the light's clip volume onto this tile's square, and clipping
            // keeps casters out of the neighbouring tiles. The tile's UvRect has to describe the
            // same square in texture coordinates, or the lit shader would read another tile.
            _gl.Viewport(tile.X, tile.Y, (uint)tile.Size, (uint)tile.Size);
            SetMatrix(_depthViewProjection, tile.LightViewProjection);
            foreach (var caster in tile.Casters) DrawMesh(caster);
        }
        _gl.Disable(EnableCap.PolygonOffsetFill);
    }

    private void DrawCamera(FloorCamera camera, (uint Framebuffer, uint Color, uint Depth) target, FloorShadowTile? tile)
    {
        _gl.BindFramebuffer(GLEnum.Framebuffer, target.Framebuffer);
        _gl.Viewport(0, 0, (uint)camera.Width, (uint)camera.Height);
        // A draw of the previous camera may have turned depth writes off, which would make the
        // depth clear below do nothing.
        _gl.DepthMask(true);
        _gl.ClearColor(0f, 0f, 0f, 0f);
        _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.UseProgram(_lit);
        SetMatrix(_litViewProjection, camera.ViewProjection * FlipY);
        // Without a shadow map the scene gives no light direction, so the light shines along +Z
        // and surfaces facing -Z are brightest.
        var light = _scene.Shadows?.LightDirection ?? Vector3.UnitZ;
        _gl.Uniform3(_litLight, light.X, light.Y, light.Z);
        if (tile is not null)
        {
            SetMatrix(_litWorldToShadow, tile.LightViewProjection);
            _gl.Uniform4(_litShadowRect, tile.UvRect.X, tile.UvRect.Y, tile.UvRect.Z, tile.UvRect.W);
        }
        // Unit 1 holds the shadow map for the whole pass. Unit 0 is made active again because the
        // texture binds below, and those in Composite, go to whichever unit is active.
        _gl.ActiveTexture(GLEnum.Texture1);
        _gl.BindTexture(GLEnum.Texture2D, _shadowTexture);
        _gl.ActiveTexture(GLEnum.Texture0);
        foreach (var draw in camera.Draws)
        {
            if (draw.Blend)
            {
                _gl.Enable(EnableCap.Blend);
                // Colour is weighted by alpha while alpha itself accumulates: 0.5 over 0.5 gives
                // 0.5 + 0.5 * 0.5 = 0.75. Over the transparent clear this leaves colour multiplied
                // by alpha, the form CompositeFragment expects.
                _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
            }
            else
            {
                _gl.Disable(EnableCap.Blend);
            }
            _gl.DepthMask(draw.DepthWrite);
            // A draw samples the shadow map only if it asks to and the camera has a tile;
            // otherwise the shader skips the tile uniforms, which may still hold another camera's
            // values.
            _gl.Uniform1(_litShadowed, draw.Shadowed && tile is not null ? 1 : 0);
            _gl.BindTexture(GLEnum.Texture2D, _textures[draw.Texture]);
            DrawMesh(draw);
        }
        _gl.Disable(EnableCap.Blend);
    }

    // The role textures side by side in the window, as large as the window's height allows.
    private void Composite()
    {
        _gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        _gl.Viewport(0, 0, (uint)_scene.WindowWidth, (uint)_scene.WindowHeight);
        _gl.ClearColor(0.8f, 0.8f, 0.8f, 1f);
        _gl.Clear(ClearBufferMask.ColorBufferBit);
        _gl.Disable(EnableCap.DepthTest);
        // DrawMesh leaves culling as the last mesh wanted it, so it is reset here to keep the
        // quads from being culled.
        _gl.Disable(EnableCap.CullFace);
        _gl.UseProgram(_composite);
        _gl.BindVertexArray(_emptyArray);
        // Keeps the division below from dividing by zero when there are no cameras; the loop then
        // draws nothing and the window stays grey.
        int count = Math.Max(_scene.Cameras.Count, 1);
        float width = 2f / count;
        for (int i = 0; i < _scene.Cameras.Count; i++)
        {
            var camera = _scene.Cameras[i];
            // Clip space is 2 units across, so the window's shape enters the ratio. Four 360 × 640
            // cameras in a 1280 × 720 window get a width of 0.5 and a height of about 1.58,
            // centred on y = 0; a result above 2 is cut to the full window height.
            float height = MathF.Min(2f, width * camera.Height / camera.Width * _scene.WindowWidth / _scene.WindowHeight);
            _gl.Uniform4(_compositeRect, -1f + i * width, -height / 2f, width, height);
            _gl.BindTexture(GLEnum.Texture2D, _targets[i].Color);
            _gl.DrawArrays(PrimitiveType.TriangleStrip, 0, 4);
        }
    }

    /// <summary>
    /// Used by the shadow and camera passes alike; the calling pass sets the winding, program and
    /// matrices first. The mesh must have gone through MeshOf, or the dictionary lookup throws. The
    /// null is a byte offset of 0 into the index buffer held by the vertex array.
    /// </summary>
    private void DrawMesh(FloorDraw draw)
    {
        if (draw.CullBack) _gl.Enable(EnableCap.CullFace);
        else _gl.Disable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        var (array, count) = _meshes[draw.Mesh];
        _gl.BindVertexArray(array);
        _gl.DrawElements(PrimitiveType.Triangles, count, DrawElementsType.UnsignedInt, null);
    }

    private void MeshOf(FloorMesh mesh)
    {
        if (_meshes.ContainsKey(mesh)) return;
        uint array = _gl.GenVertexArray();
        _gl.BindVertexArray(array);
        uint vertices = _gl.GenBuffer();
        _gl.BindBuffer(GLEnum.ArrayBuffer, vertices);
        fixed (float* p = mesh.Vertices) _gl.BufferData(GLEnum.ArrayBuffer, (nuint)(mesh.Vertices.Length * 4), p, GLEnum.StaticDraw);
        uint indices = _gl.GenBuffer();
        // The index buffer binding is recorded in the bound vertex array, so the array has to be
        // bound before this and released only after it.
        _gl.BindBuffer(GLEnum.ElementArrayBuffer, indices);
        fixed (uint* p = mesh.Indices) _gl.BufferData(GLEnum.ElementArrayBuffer, (nuint)(mesh.Indices.Length * 4), p, GLEnum.StaticDraw);
        // Each vertex starts with position, normal and texture coordinates as 3 + 3 + 2 floats,
        // hence the byte offsets 0, 12 and 24. They must agree with the locations in LitVertex;
        // DepthVertex reads only location 0.
        uint stride = FloorMesh.Floats * 4;
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 3, GLEnum.Float, false, stride, (void*)0);
        _gl.EnableVertexAttribArray(1);
        _gl.VertexAttribPointer(1, 3, GLEnum.Float, false, stride, (void*)12);
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 2, GLEnum.Float, false, stride, (void*)24);
        _gl.BindVertexArray(0);
        _meshes[mesh] = (array, (uint)mesh.Indices.Length);
    }

    /// <summary>
    /// GL reads Width * Height * 4 bytes from the array without knowing its length, so Rgba must
    /// hold at least that many. The mipmaps are made from the level just uploaded and are needed by
    /// the trilinear minification filter.
    /// </summary>
    private uint Upload(FloorTexture texture)
    {
        uint name = _gl.GenTexture();
        _gl.BindTexture(GLEnum.Texture2D, name);
        fixed (byte* p = texture.Rgba)
            _gl.TexImage2D(GLEnum.Texture2D, 0, (int)GLEnum.Rgba8, (uint)texture.Width, (uint)texture.Height, 0, GLEnum.Rgba, GLEnum.UnsignedByte, p);
        _gl.GenerateMipmap(GLEnum.Texture2D);
        _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.LinearMipmapLinear);
        _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Linear);
        return name;
    }

    /// <summary>
    /// Colour is a texture because Composite samples it; depth is only tested while the camera
    /// draws, so a renderbuffer is enough.
    /// </summary>
    private (uint, uint, uint) Target(int width, int height)
    {
        uint color = _gl.GenTexture();
        _gl.BindTexture(GLEnum.Texture2D, color);
        _gl.TexStorage2D(GLEnum.Texture2D, 1, GLEnum.Rgba8, (uint)width, (uint)height);
        _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.Linear);
        _gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Linear);
        uint depth = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(GLEnum.Renderbuffer, depth);
        _gl.RenderbufferStorage(GLEnum.Renderbuffer, GLEnum.DepthComponent24, (uint)width, (uint)height);
        uint framebuffer = _gl.GenFramebuffer();
        _gl.BindFramebuffer(GLEnum.Framebuffer, framebuffer);
        _gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Texture2D, color, 0);
        _gl.FramebufferRenderbuffer(GLEnum.Framebuffer, GLEnum.DepthAttachment, GLEnum.Renderbuffer, depth);
        _gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        return (framebuffer, color, depth);
    }

    /// <summary>
    /// A stage that does not compile, or a program that does not link, throws with the driver's
    /// log, so a shader mistake shows at construction and not as an empty picture.
    /// </summary>
    private uint Program(string vertex, string fragment)
    {
        uint Stage(ShaderType type, string code)
        {
            uint shader = _gl.CreateShader(type);
            _gl.ShaderSource(shader, code);
            _gl.CompileShader(shader);
            _gl.GetShader(shader, ShaderParameterName.CompileStatus, out int ok);
            if (ok == 0) throw new InvalidOperationException($"{type} does not compile: {_gl.GetShaderInfoLog(shader)}");
            return shader;
        }
        uint program = _gl.CreateProgram();
        _gl.AttachShader(program, Stage(ShaderType.VertexShader, vertex));
        _gl.AttachShader(program, Stage(ShaderType.FragmentShader, fragment));
        _gl.LinkProgram(program);
        _gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0) throw new InvalidOperationException("program does not link: " + _gl.GetProgramInfoLog(program));
        return program;
    }

    /// <summary>
    /// Matrix4x4 stores rows and multiplies row vectors, while GLSL reads columns and multiplies
    /// column vectors. The two differences cancel, so the matrix is sent untransposed.
    /// </summary>
    private void SetMatrix(int location, Matrix4x4 m) => _gl.UniformMatrix4(location, 1, false, (float*)&m);

    /// <summary>
    /// Destroying the context also frees the textures, buffers, framebuffers and programs made in
    /// it, so they are not deleted one by one. The context goes before the window it was created
    /// for.
    /// </summary>
    public void Dispose()
    {
        SDL3.SDL_GL_DestroyContext(_context);
        SDL3.SDL_DestroyWindow(_window);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }
}
