/*
 * Checks how much rendering work a frame does and in which order, with one soft-shadowed light, a
 * manual clock and a recording device. SkinnedQuad and Camera put a two-bone figure and a viewer
 * on a chosen layer, and Step runs a frame; the device then holds the renderers skinned, the draws
 * of each pass, the shadow tiles with their casters, and the sequence of steps in Order. A steady
 * scene renders its shadow map after the cameras, for the next frame, so some tests step twice
 * first. The recorded lists grow across frames, so they are cleared where one frame is compared.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Rendering;

/// <summary>Work shared across passes: skinning once per frame, one shadow map per frame with a tile per culling mask.</summary>
public sealed class SharedPassTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly RecordingDevice _device = new();
    private readonly Engine _engine;

    public SharedPassTests()
    {
        _engine = Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null, GraphicsDevice: () => _device));
        // The light travels down and towards -Z with a little +X. For each unit it falls it moves
        // about 0.58 along +X and 1.2 along -Z, which decides whose shadow can reach a view.
        var light = new Node("sun") { LocalRotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.6f, -0.72f)), Vector3.UnitY) }
            .AddComponent<Light>();
        light.shadows = LightShadows.Soft;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The place of the shadow map depends on the frame before, so the number of calls made ahead
    /// of an assert matters.
    /// </summary>
    private void Step()
    {
        _clock.Advance(0.04);
        _engine.Step();
    }

    private static Camera Camera(string name, Vector3 position, int mask)
    {
        // Half a turn about Y makes the camera look along -Z, so one placed at z = 2 faces a
        // figure at the origin.
        var camera = new Node(name) { LocalPosition = position, LocalRotation = Quat.Euler(0, 180, 0) }.AddComponent<Camera>();
        camera.cullingMask = mask;
        // Taller than wide: the view's width is 36 / 64 = 0.5625 of its height, so objects soon
        // leave it sideways.
        camera.targetTexture = new RenderTexture(36, 64, 16, name: name);
        return camera;
    }

    /// <summary>A 0.5 × 1 quad on two bones, the upper half following the bone at y = 0.5, facing the camera at +Z.</summary>
    private static (SkinnedMeshRenderer Renderer, Node Upper) SkinnedQuad(string name, Vector3 position, int layer)
    {
        var root = new Node(name) { LocalPosition = position, Layer = layer };
        var lower = new Node("lower", root) { Layer = layer };
        var upper = new Node("upper", lower) { LocalPosition = new Vector3(0, 0.5f, 0), Layer = layer };
        // Three rows of two vertices at y = 0, 0.5 and 1; the middle row is shared by the lower
        // and the upper pair of triangles.
        var mesh = new Mesh(name)
        {
            Vertices = [new(-0.25f, 0, 0), new(0.25f, 0, 0), new(-0.25f, 0.5f, 0), new(0.25f, 0.5f, 0), new(-0.25f, 1, 0), new(0.25f, 1, 0)],
        };
        mesh.SetTriangles([0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5], 0);
        // One influence per vertex at full weight: the first four vertices follow bone 0 and the
        // top row follows bone 1, so the strip between the middle and the top row stretches when
        // the upper bone moves.
        mesh.SetBoneWeights([1, 1, 1, 1, 1, 1], [new(0, 1), new(0, 1), new(0, 1), new(0, 1), new(1, 1), new(1, 1)]);
        // Each bind pose undoes the rest offset of its bone. A top vertex at y = 1 becomes 0.5
        // relative to the upper bone, and the bone's own 0.5 brings it back to 1 while the figure
        // is at rest.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -0.5f, 0)];
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [lower, upper];
        renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.LitName)!, name);
        return (renderer, upper);
    }

    /// <summary>
    /// The shadow map and two cameras all need the deformed quad, yet one skinning per frame is
    /// expected. The second Step adds exactly one more skinning and one more map, so the work is
    /// shared within a frame but done again in the next.
    /// </summary>
    [Fact]
    public void A_skinned_renderer_is_deformed_once_per_frame_for_its_shadow_and_every_camera_that_sees_it()
    {
        var (renderer, _) = SkinnedQuad("face", Vector3.Zero, layer: 5);
        Camera("front", new Vector3(0, 0.5f, 2), 1 << 5);
        Camera("side", new Vector3(0.5f, 0.5f, 2), 1 << 5);

        Step();
        Assert.Equal([renderer], _device.Skinned);
        Assert.All(_device.Passes, pass => Assert.True(pass.Draws.Single().Bones is not null));
        // Both cameras see layer 5 only, so they share the one tile of the frame's one shadow map.
        var map = Assert.Single(_device.ShadowMaps);
        var (tile, casters) = Assert.Single(map);
        Assert.Equal([renderer], casters);
        Assert.All(_device.Passes, pass => Assert.Equal(tile, pass.Frame.ShadowTile));

        Step();
        Assert.Equal([renderer, renderer], _device.Skinned);
        Assert.Equal(2, _device.ShadowMaps.Count);
    }

    [Fact]
    public void Each_culling_mask_gets_a_tile_fitted_to_its_casters_and_cameras_without_casters_or_receivers_get_none()
    {
        var roles = new List<(Renderer Renderer, Camera Camera)>();
        // Layers 5 to 8 each get one figure and one camera, 20 units apart on X: four different
        // masks, hence the four tiles expected below.
        for (int layer = 5; layer < 9; layer++)
        {
            var (renderer, _) = SkinnedQuad("role " + layer, new Vector3(20 * layer, 0, 0), layer);
            roles.Add((renderer, Camera("camera " + layer, new Vector3(20 * layer, 0.5f, 2), 1 << layer)));
        }
        // The first of three cameras that must go without a tile: layer 9 is empty, the figure on
        // layer 10 casts nothing, and the one on layer 11 receives nothing.
        var empty = Camera("empty", new Vector3(200, 0.5f, 2), 1 << 9);
        var (onlyReceives, _) = SkinnedQuad("receiver", new Vector3(220, 0, 0), layer: 10);
        onlyReceives.castShadows = false;
        var receivesNothing = Camera("no caster", new Vector3(220, 0.5f, 2), 1 << 10);
        var (onlyCasts, _) = SkinnedQuad("caster", new Vector3(240, 0, 0), layer: 11);
        onlyCasts.receiveShadows = false;
        var castsOnNothing = Camera("no receiver", new Vector3(240, 0.5f, 2), 1 << 11);

        Step();
        var map = Assert.Single(_device.ShadowMaps);
        Assert.Equal(4, map.Count);
        // Distinct rectangles mean that no two masks were given the same place in the shared map.
        Assert.Equal(4, map.Select(t => t.Tile.UvRect).Distinct().Count());
        foreach (var (renderer, camera) in roles)
        {
            var pass = _device.Passes.Single(p => p.Camera == camera.Name);
            // IsType fails on null as well, so this also proves that the camera has a tile.
            var tile = Assert.IsType<ShadowTile>(pass.Frame.ShadowTile);
            Assert.True(pass.Frame.Shadows.Enabled);
            Assert.Equal([renderer], map.Single(t => t.Tile == tile).Casters);
            // The tile is fitted to the caster, not to the shadow distance: the quad's corners land inside and fill it.
            var corners = new[] { new Vector3(-0.25f, 0, 0), new Vector3(0.25f, 1, 0) }.Select(c => c + renderer.Node.Position);
            // The results are compared with ±1 without a division by W, which holds for a
            // projection that keeps W at 1, as an orthographic one does.
            var clip = corners.Select(c => Vector4.Transform(new Vector4(c, 1), tile.LightViewProjection)).ToArray();
            Assert.All(clip, c => Assert.True(MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1 && MathF.Abs(c.Z) <= 1, $"corner {c} outside the tile"));
            // Lying inside would also be true in a tile that is far too large; reaching past half
            // of its extent rules that out.
            Assert.True(clip.Max(c => MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y))) > 0.5f, "the caster fills the tile");
        }
        foreach (var camera in new[] { empty, receivesNothing, castsOnNothing })
        {
            var frame = _device.Passes.Single(p => p.Camera == camera.Name).Frame;
            Assert.Null(frame.ShadowTile);
            Assert.False(frame.Shadows.Enabled);
        }
    }

    [Fact]
    public void The_tile_follows_the_pose_of_a_skinned_caster_not_its_rest_box()
    {
        var (renderer, upper) = SkinnedQuad("arm", Vector3.Zero, layer: 5);
        Camera("camera", new Vector3(0, 0.5f, 3), 1 << 5);
        // This frame fits a tile to the rest pose, so the next one has an outdated fit that it
        // must not keep.
        Step();
        upper.LocalPosition = new Vector3(3, 0.5f, 0);
        Step();

        // The upper half now hangs three units to the side, far outside the mesh's rest box.
        var tip = upper.Position + new Vector3(0, 0.5f, 0);
        // The tip is the middle of the top edge, now at (3, 1, 0), while the rest box ends at x =
        // 0.25. The last map is the second frame's.
        var tile = _device.ShadowMaps[^1].Single().Tile;
        var clip = Vector4.Transform(new Vector4(tip, 1), tile.LightViewProjection);
        Assert.True(MathF.Abs(clip.X) <= 1 && MathF.Abs(clip.Y) <= 1, $"the moved tip {clip} lies outside the tile");
        Assert.Equal([renderer, renderer], _device.Skinned);
    }

    /// <summary>
    /// Each case switches off one condition on its own and expects the same result: no shadow map
    /// and a frame with shadows disabled, while the camera still records its pass.
    /// </summary>
    [Theory]
    [InlineData("light without shadows")]
    [InlineData("pipeline without shadows")]
    [InlineData("no shadow distance")]
    public void Without_shadows_no_shadow_map_is_rendered(string what)
    {
        SkinnedQuad("face", Vector3.Zero, layer: 5);
        Camera("camera", new Vector3(0, 0.5f, 2), 1 << 5);
        switch (what)
        {
            // Index 0 is the light from the constructor, the only one in this scene.
            case "light without shadows": Light.AllLights[0].shadows = LightShadows.None; break;
            case "pipeline without shadows": RenderPipeline.settings.supportsMainLightShadows = false; break;
            default: RenderPipeline.settings.shadowDistance = 0; break;
        }
        Step();
        Assert.Empty(_device.ShadowMaps);
        Assert.False(_device.Passes.Single().Frame.Shadows.Enabled);
    }

    /// <summary>
    /// The six renderers share one mesh, so a deformation stored per mesh would show the weights of
    /// just one of them. The weights also change with each frame, which catches results left over
    /// from the previous one.
    /// </summary>
    [Fact]
    public void Renderers_blended_side_by_side_each_get_their_own_weights_applied()
    {
        var mesh = new Mesh("face") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 1, 2], 0);
        // Weight 100 applies the full offset. "up" raises all three vertices by one and "right"
        // moves only vertex 0 along X, so the two shapes can be read from separate coordinates.
        mesh.AddBlendShapeFrame("up", 100f, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], null, null);
        mesh.AddBlendShapeFrame("right", 100f, [Vector3.UnitX, Vector3.Zero, Vector3.Zero], null, null);
        var renderers = new List<SkinnedMeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            var renderer = new Node("face " + i) { Layer = 5 }.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.LitName)!, "face " + i);
            renderers.Add(renderer);
        }
        Camera("camera", new Vector3(0, 0.5f, 2), 1 << 5);
        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].SetBlendShapeWeight(0, 10f * i + frame);
                renderers[i].SetBlendShapeWeight(1, 100f - 10f * i);
            }
            Step();
            for (int i = 0; i < renderers.Count; i++)
            {
                var stream = renderers[i].DeformedVertices!.Stream0;
                // For i = 3 in frame 2 the weights are 32 and 70, so vertex 0 ends at x = 0.70 and
                // y = 0.32.
                Assert.Equal((100f - 10f * i) / 100f, stream[0], 5);
                Assert.Equal((10f * i + frame) / 100f, stream[1], 5);
                // Steps over two vertices to the Y of vertex 2, which starts at 1: in the same
                // example 1.32.
                Assert.Equal(1f + (10f * i + frame) / 100f, stream[2 * MeshLayout.Stream0Floats + 1], 5);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_skinned_renderer_of_the_frame_is_deformed_before_the_first_camera(bool shadows)
    {
        // The skinning order must be the same with shadows off, so it cannot rest on the shadow
        // pass asking for the vertices first.
        RenderPipeline.settings.supportsMainLightShadows = shadows;
        SkinnedQuad("a", Vector3.Zero, layer: 5);
        SkinnedQuad("b", new Vector3(20, 0, 0), layer: 6);
        // Neither camera's mask contains layer 7, so no skin entry is expected for this one.
        SkinnedQuad("unseen", new Vector3(40, 0, 0), layer: 7);
        Camera("5", new Vector3(0, 0.5f, 2), 1 << 5);
        Camera("6", new Vector3(20, 0.5f, 2), 1 << 6);

        Step();
        // All cameras draw before the first picture is finished, so the finish entries form a
        // block of their own.
        string[] cameras = ["camera 5", "camera 6", "finish 5", "finish 6"];
        // The first frame has no map yet: it renders one before its cameras.
        Assert.Equal(["skin a", "skin b", .. shadows ? ["shadow map"] : Array.Empty<string>(), .. cameras], _device.Order);

        // From then on the map is rendered after the cameras, with this frame's casters, for the next frame's; it is issued
        // before the pictures are finished.
        _device.Order.Clear();
        Step();
        Assert.Equal(["skin a", "skin b", "camera 5", "camera 6", .. shadows ? ["shadow map"] : Array.Empty<string>(), "finish 5", "finish 6"], _device.Order);
    }

    [Fact]
    public void Renderers_outside_a_cameras_view_are_not_drawn_by_it_and_cast_into_its_tile_only_when_their_shadow_can_reach_it()
    {
        SkinnedQuad("seen", Vector3.Zero, layer: 5);
        // Beside the view, and the light travels further away from it; above the view, and the light travels down into it.
        SkinnedQuad("beside", new Vector3(5, 0, 0), layer: 5);
        // While falling 3 units its shadow drifts about 1.75 along +X and 3.6 along -Z, deeper
        // into what the camera looks at.
        SkinnedQuad("above", new Vector3(0, 3, 0), layer: 5);
        Camera("5", new Vector3(0, 0.5f, 2), 1 << 5);

        Step();

        Assert.Equal(["seen"], _device.Passes.Single().Draws.Select(d => d.Renderer.Name));
        // The two Single calls also check that the frame has one map, and that the map has one
        // tile for the one mask in use.
        var casters = _device.ShadowMaps.Single().Single().Casters.Select(r => r.Name).ToArray();
        Assert.Equal(["seen", "above"], casters);
    }

    [Fact]
    public void A_sub_mesh_whose_bones_carry_it_out_of_the_view_is_not_drawn_while_the_rest_of_its_renderer_is()
    {
        var (renderer, upper) = SkinnedQuad("body", Vector3.Zero, layer: 5);
        // The lower quad on the lower bone alone, the upper one on the upper bone alone: each sub-mesh has vertices of its own.
        var mesh = new Mesh("two parts")
        {
            Vertices = [new(-0.25f, 0, 0), new(0.25f, 0, 0), new(-0.25f, 0.4f, 0), new(0.25f, 0.4f, 0),
                new(-0.25f, 0.6f, 0), new(0.25f, 0.6f, 0), new(-0.25f, 1, 0), new(0.25f, 1, 0)],
        };
        mesh.SetTriangles([0, 2, 1, 1, 2, 3], 0);
        mesh.SetTriangles([4, 6, 5, 5, 6, 7], 1);
        mesh.SetBoneWeights([1, 1, 1, 1, 1, 1, 1, 1], [new(0, 1), new(0, 1), new(0, 1), new(0, 1), new(1, 1), new(1, 1), new(1, 1), new(1, 1)]);
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -0.5f, 0)];
        // Replaces the one-piece mesh while the bones set by SkinnedQuad stay in use, so the new
        // weights and bind poses keep the order lower, upper.
        renderer.SharedMesh = mesh;
        // One material per sub-mesh, so that both parts are drawn while they are in view.
        renderer.SharedMaterials = [renderer.SharedMaterial!, new Material(Shader.Find(BuiltinShaders.LitName)!, "upper")];
        Camera("5", new Vector3(0, 0.5f, 2), 1 << 5);
        Step();
        Assert.Equal([0, 1], _device.Passes[^1].Draws.Select(d => d.SubMesh));

        // The upper part spans y = 0.6 to 1, which is 0.1 to 0.5 above its bone. With the bone at
        // 5 it lies at 5.1 to 5.5, over the view of a camera at height 0.5 and distance 2.
        upper.LocalPosition = new Vector3(0, 5, 0);
        Step();
        Assert.Equal([0], _device.Passes[^1].Draws.Select(d => d.SubMesh));
    }

    [Fact]
    public void A_turned_light_or_a_new_camera_gets_its_shadow_map_before_the_cameras_of_that_frame()
    {
        SkinnedQuad("a", Vector3.Zero, layer: 5);
        Camera("5", new Vector3(0, 0.5f, 2), 1 << 5);
        // The first frame renders its map early because none exists; the second reaches the steady
        // state, with the map after the cameras.
        Step();
        Step();
        // Order still holds both frames, so only its last three entries are taken. Skin entries
        // are filtered out because only the place of the shadow map matters here.
        Assert.Equal(["camera 5", "shadow map", "finish 5"], _device.Order.Where(o => !o.StartsWith("skin", StringComparison.Ordinal)).TakeLast(3));

        var sun = _engine.Graphics.Lights.Single();
        // Flipping X turns the light, so the map made late in the previous frame was drawn from a
        // direction that no longer holds.
        sun.Node.LocalRotation = Quat.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -0.6f, -0.72f)), Vector3.UnitY);
        _device.Order.Clear();
        Step();
        Assert.Equal(["shadow map", "camera 5", "finish 5"], _device.Order.Where(o => !o.StartsWith("skin", StringComparison.Ordinal)));

        SkinnedQuad("b", new Vector3(20, 0, 0), layer: 6);
        // Mask 1 << 6 is new and has no tile in the previous map; the map is then rendered ahead
        // of both cameras, including the one that already had a tile.
        Camera("6", new Vector3(20, 0.5f, 2), 1 << 6);
        _device.Order.Clear();
        Step();
        Assert.Equal(["shadow map", "camera 5", "camera 6", "finish 5", "finish 6"], _device.Order.Where(o => !o.StartsWith("skin", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_caster_that_jumps_gets_its_shadow_map_before_the_cameras_and_one_that_drifts_a_little_the_late_one()
    {
        var (renderer, upper) = SkinnedQuad("a", Vector3.Zero, layer: 5);
        Camera("5", new Vector3(0, 0.5f, 2), 1 << 5);
        Step();
        Step();
        // Reads Order anew at each call, so it returns what was recorded since the last Clear.
        string[] Passes() => _device.Order.Where(o => !o.StartsWith("skin", StringComparison.Ordinal)).ToArray();

        // A millimetre: the last map serves.
        renderer.Node.LocalPosition = new Vector3(0.001f, 0, 0);
        _device.Order.Clear();
        Step();
        Assert.Equal(["camera 5", "shadow map", "finish 5"], Passes());

        // The upper half swung aside: the box changes by far more than a few percent.
        upper.LocalRotation = Quat.Euler(0, 0, 90);
        _device.Order.Clear();
        Step();
        Assert.Equal(["shadow map", "camera 5", "finish 5"], Passes());
    }

    /// <summary>A renderer on the same bones and the same vertices as <paramref name="source"/> that draws the upper half only.</summary>
    private static SkinnedMeshRenderer UpperHalfOf(SkinnedMeshRenderer source)
    {
        // Works on a copy, because setting triangles on the source's own mesh would cut the source
        // in half too. The copy keeps all six vertices, so its count still matches the source's
        // deformed ones.
        var mesh = source.SharedMesh!.Copy();
        mesh.SetTriangles([2, 4, 3, 3, 4, 5], 0);
        // As a child of the source's node it moves along with the source; the layer is set
        // explicitly so that the same cameras see both.
        var renderer = new Node("shell", source.Node) { Layer = source.Node.Layer }.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = source.Bones;
        renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.LitName)!, "shell");
        return renderer;
    }

    [Fact]
    public void A_renderer_with_a_vertex_source_draws_the_sources_deformation_with_its_own_triangles_and_is_not_deformed_itself()
    {
        var (face, upper) = SkinnedQuad("face", Vector3.Zero, layer: 5);
        var shell = UpperHalfOf(face);
        shell.VertexSource = face;
        Camera("camera", new Vector3(0, 0.5f, 2), 1 << 5);
        upper.LocalRotation = Quat.Euler(0, 0, 30);

        Step();
        Assert.Equal([face], _device.Skinned);
        var draws = _device.Passes.Single().Draws;
        var shellDraw = draws.Single(d => d.Renderer == shell);
        var faceDraw = draws.Single(d => d.Renderer == face);
        // A draw takes its vertices from VertexRenderer and VertexMesh and its triangles from
        // Mesh, so for the shell these lead to two different meshes.
        Assert.Same(face, shellDraw.VertexRenderer);
        Assert.Same(face.SharedMesh, shellDraw.VertexMesh);
        Assert.Same(shell.SharedMesh, shellDraw.Mesh);
        // The same palette as the source's draw: the bones of this frame, not a copy a frame behind.
        Assert.Same(faceDraw.Bones, shellDraw.Bones);
        Assert.Same(face, faceDraw.VertexRenderer);

        // Without a living source, or with a mesh of another size, the renderer deforms its own mesh again.
        shell.SharedMesh = OtherMesh();
        Step();
        // Contains rather than Equal, because the list also holds the source and the entry of the
        // earlier frame.
        Assert.Contains(shell, _device.Skinned);
        shell.SharedMesh = face.SharedMesh!.Copy();
        // The sizes match again, so only the missing source can explain the result. Just the
        // component is destroyed: its node stays, and with it the shell and the bones below it.
        EngineObject.DestroyImmediate(face.Node.GetComponent<SkinnedMeshRenderer>());
        _device.Skinned.Clear();
        Step();
        Assert.Equal([shell], _device.Skinned);
    }

    [Fact]
    public void Two_renderers_that_name_each_other_as_vertex_source_each_draw_their_own()
    {
        var (a, _) = SkinnedQuad("a", Vector3.Zero, layer: 5);
        var b = UpperHalfOf(a);
        // Following the sources leads from a to b and back to a, so neither can rely on the other
        // for deformed vertices; both are skinned and each draw uses its own.
        a.VertexSource = b;
        b.VertexSource = a;
        Camera("camera", new Vector3(0, 0.5f, 2), 1 << 5);

        Step();
        Assert.Equal(2, _device.Skinned.Count);
        Assert.All(_device.Passes.Single().Draws, draw => Assert.Same(draw.Renderer, draw.VertexRenderer));
    }

    // A skinned mesh of another vertex count.
    private static Mesh OtherMesh()
    {
        // Three vertices that all follow bone 0; the second bind pose matches the shell, which
        // still has two bones.
        var mesh = new Mesh("other") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetBoneWeights([1, 1, 1], [new(0, 1), new(0, 1), new(0, 1)]);
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        return mesh;
    }
}
