/*
 * Checks how a BeardController builds, recolours, rebuilds and drops the fur shell it derives from
 * one sub-mesh of a face. The constructor assembles an inactive model with valid settings, so a
 * test can first spoil or extend one setting and then call Awake(), which activates the model and
 * makes the controller build. Results are read from the shell node, the list of layer materials
 * and the host's log lines under the controller's tag. Setters are called on the live controller
 * afterwards, with Step() running a frame where the effect is expected from the frame update.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>The beard controller on a model built in code: a face whose mesh has a skin and a beard sub-mesh, its expression
/// binder, and the controller on the model's root with a 16-layer fur material and a noise texture.</summary>
public sealed class BeardControllerTests : AvatarTest
{
    /// <summary>
    /// The six vertices form a strip of three rows of two. Skin uses rows 0 and 1 and the beard
    /// rows 1 and 2, so vertices 2 and 3 are shared and a copy of the wrong sub-mesh shows up as
    /// different indices.
    /// </summary>
    private static readonly int[] SkinTriangles = [0, 2, 1, 1, 2, 3];
    private static readonly int[] BeardTriangles = [2, 4, 3, 3, 4, 5];

    private readonly InProcessHost _host;
    private readonly Node _model;
    private readonly Node _face;
    private readonly Material _fur;
    private readonly Texture2D _noise = new(4, 4, name: "noise");

    public BeardControllerTests()
    {
        _host = InProcessHost.Install();
        // Built while inactive, so the controller wakes only once it is set up, as it does in a loaded model.
        _model = new Node("Model");
        _model.SetActive(false);
        var bone = new Node("head", _model);
        _face = new Node("Face", _model);
        var mesh = new Mesh("face")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(0, 2, 0), new(1, 2, 0)],
            BindPoses = [Matrix4x4.Identity],
        };
        // Index 1 is the beard here and must agree with BeardSubMeshIndex below; index 0 is skin
        // that must not reach the shell.
        mesh.SetSubMeshCount(2);
        mesh.SetTriangles(SkinTriangles, 0);
        mesh.SetTriangles(BeardTriangles, 1);
        // One influence per vertex, bone 0 at full weight, so the whole face follows the single
        // "head" bone.
        mesh.SetBoneWeights([1, 1, 1, 1, 1, 1], [new(0, 1), new(0, 1), new(0, 1), new(0, 1), new(0, 1), new(0, 1)]);
        // Only vertices 4 and 5, the lowest-priority end of the strip for the skin, move with this
        // shape. It gives the source a blend shape, so that a count of zero on the shell mesh
        // means something.
        mesh.AddBlendShapeFrame("jawOpen", 100, [Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, -Vector3.UnitY, -Vector3.UnitY], null, null);
        var renderer = _face.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = [bone];
        _face.AddComponent<ZadAduviDaravIdezer>();
        _fur = new Material(Shader.Find(BuiltinShaders.LitName)!, "Beard_Fur");
        // The count and tenacity are stored as integers on the material; the controller takes both
        // over when it builds, the tenacity as the float 3.
        _fur.SetInt("_LayerCount", 16);
        _fur.SetInt("_FurTenacity", 3);
        Beard = _model.AddComponent<BeardController>();
        Beard.BeardObj = _face;
        Beard.BeardMat = _fur;
        Beard.BeardSubMeshIndex = 1;
        Beard.FurNoise = _noise;
        Beard.FurColor = new Color(0.3f, 0.2f, 0.1f);
    }

    private BeardController Beard { get; }

    private SkinnedMeshRenderer Source => _face.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>
    /// Valid only while a shell exists: call it after Awake() and not after the noise was set to
    /// null.
    /// </summary>
    private SkinnedMeshRenderer ShellRenderer => Beard.shell!.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>The model enters the scene: the controller wakes and builds its shell.</summary>
    private BeardController Awake()
    {
        // Activation wakes the controller inside this call, so callers may read the shell straight
        // away without running a frame.
        _model.SetActive(true);
        return Beard;
    }

    private string[] Lines(HostLevel? level = null) => _host.Messages(BeardController.TAG, level);

    [Fact]
    public void The_shell_is_a_hidden_copy_of_the_source_with_one_sub_mesh_and_one_material_per_layer()
    {
        var beard = Awake();

        var shell = beard.shell!;
        Assert.Equal((16, 3f), (beard.LayerCount, beard.FurTenacity));
        Assert.Equal((BeardController.SHELL_TAG, HideFlags.HideInHierarchy, _face), (shell.Tag, shell.HideFlags, shell.Parent));
        var mesh = ShellRenderer.SharedMesh!;
        Assert.Equal(16, mesh.SubMeshCount);
        // No mask is set on the fur here, so both beard triangles survive in all 16 layers.
        for (int i = 0; i < 16; i++) Assert.Equal(BeardTriangles, mesh.GetTriangles(i));
        Assert.Equal(0, mesh.BlendShapeCount);
        Assert.Equal<Material?>(beard.layerMaterials, ShellRenderer.SharedMaterials);
        // The shell draws the source's deformed vertices; its copy of the binder must not deform anything.
        Assert.Same(Source, ShellRenderer.VertexSource);
        Assert.False(shell.GetComponent<ZadAduviDaravIdezer>()!.Enabled);
        Assert.True(_face.GetComponent<ZadAduviDaravIdezer>()!.Enabled);
        // The role's searches (mesh copies, binders) do not find it.
        Assert.Equal([Source], _model.GetComponentsInChildren<SkinnedMeshRenderer>());
        // The full sequence is compared, so a skipped, repeated or reordered layer fails as well
        // as a missing one.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => "CreateShell i:" + i), Lines(HostLevel.Debug).Where(l => l.StartsWith("CreateShell i:")));
        Assert.Equal(Enumerable.Range(0, 16).Select(i => "CreateShell layer " + i + ": 2 of 2 triangles reach the layer"),
            Lines(HostLevel.Debug).Where(l => l.StartsWith("CreateShell layer ")));
    }

    // The mask grows fur of half the length in its last column only. Vertex 2 reads that column across the wrapped border
    // (from three repeats away); the others read columns 3 and 4, which grow none. Layer i sits at (i + 1) / 16 of the length.
    [Theory]
    [InlineData(0, new[] { 2, 4, 3 })]
    [InlineData(7, new[] { 2, 4, 3 })]
    [InlineData(8, new int[0])]
    [InlineData(15, new int[0])]
    public void A_layer_keeps_only_the_triangles_whose_fur_the_mask_lets_reach_it(int layer, int[] triangles)
    {
        // Mask and UVs have to be in place before Awake(), because the triangles are chosen while
        // the shell is built.
        var mask = new Texture2D(8, 8, name: "fur_mask");
        // 128 / 255 is about 0.502. Layer 7 sits at 8 / 16 = 0.5 and is still reached; layer 8
        // sits at 9 / 16 = 0.5625 and is not.
        for (int y = 0; y < 8; y++) mask.SetPixel(7, y, new Color(128 / 255f, 0, 0, 1));
        _fur.SetTexture("_FurMask", mask);
        // -2.98 wraps to 0.02, which is 0.16 of a texel into column 0 and left of its centre, so
        // the neighbours are columns 7 and 0. A plain blend of the two would give about 0.34 *
        // 0.502 = 0.17 and lose layer 7, so the expected result needs column 7 to count in full.
        // Only triangle 2, 4, 3 contains vertex 2.
        Source.SharedMesh!.UV = [new(0.5f, 0.5f), new(0.5f, 0.5f), new(-2.98f, 0.5f), new(0.4375f, 0.5f), new(0.4375f, 0.5f), new(0.4375f, 0.5f)];

        var mesh = Awake().shell!.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;

        Assert.Equal(triangles, mesh.GetTriangles(layer));
        // Three indices make one triangle, so the logged count is 1 for a kept layer and 0 for an
        // empty one.
        Assert.Contains("CreateShell layer " + layer + ": " + triangles.Length / 3 + " of 2 triangles reach the layer", Lines(HostLevel.Debug));
    }

    /// <summary>
    /// With 16 layers the offset is (layer + 1) / 16 and the queue 4000 + layer: layer 0 gives
    /// 0.0625 and 4000, layer 15 gives 1 and 4015. The rising queue draws outer layers after inner
    /// ones.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 16, 4000)]
    [InlineData(15, 1f, 4015)]
    public void Each_layer_has_its_offset_queue_colours_and_noise(int layer, float offset, int queue)
    {
        var material = Awake().layerMaterials[layer];

        Assert.Equal(offset, material.GetFloat("_LayerOffset"), 6);
        Assert.Equal(queue, material.RenderQueue);
        Assert.Equal(new Color(0.3f, 0.2f, 0.1f), material.GetColor("_Color"));
        Assert.Equal(new Color(1, 1, 1, 1), material.GetColor("_Specular"));
        Assert.Same(_noise, material.GetTexture("_FurNoise"));
        // Layers own separate material instances; sharing the fur material would leave one offset
        // and one queue for the whole shell.
        Assert.NotSame(_fur, material);
    }

    [Fact]
    public void Noise_set_to_none_clears_the_shell_and_a_noise_without_a_shell_builds_one()
    {
        var beard = Awake();
        var shell = beard.shell!;
        var mesh = ShellRenderer.SharedMesh!;
        // The array keeps the materials reachable for the check below, after the controller has
        // let go of its layers.
        var materials = beard.layerMaterials.ToArray();

        beard.setNoise(null);
        Assert.Equal((0, null, null), (beard.LayerCount, beard.shell, beard.FurNoise));
        // One living object among shell, mesh and materials makes the condition true and fails the
        // check, so the clear has to destroy all three kinds.
        Assert.False(shell.IsAlive || mesh.IsAlive || materials.Any(m => m.IsAlive));
        Assert.Contains("ClearShellRunTime :", Lines());

        var other = new Texture2D(4, 4, name: "other");
        // No frame is run between this call and the checks: with no shell present, setNoise builds
        // one at once.
        beard.setNoise(other);
        Assert.Equal(16, beard.LayerCount);
        Assert.All(beard.layerMaterials, m => Assert.Same(other, m.GetTexture("_FurNoise")));
        Assert.Contains("UpdateShellRunTime2", Lines());

        // With a shell, a new noise goes onto its layers without a rebuild.
        var built = beard.shell;
        // The same setter takes the other route now that a shell exists, which is why the node
        // must stay the same while the texture changes.
        beard.setNoise(_noise);
        Assert.Same(built, beard.shell);
        Assert.All(beard.layerMaterials, m => Assert.Same(_noise, m.GetTexture("_FurNoise")));
    }

    [Fact]
    public void A_rebuild_keeps_the_noise_so_a_new_material_gives_a_new_shell()
    {
        var beard = Awake();
        var first = beard.shell!;
        // A copy of the fur material, so only the name and the layer count differ and the result
        // of 8 layers can come only from the new material.
        var thicker = new Material(_fur) { Name = "Beard_Fur_Thick" };
        thicker.SetInt("_LayerCount", 8);

        beard.setMaterial(thicker);
        // The rebuild is checked after a frame; needUpdate is false again by then, so the request
        // does not repeat in later frames.
        Step();

        Assert.False(first.IsAlive);
        Assert.Equal((8, false), (beard.LayerCount, beard.needUpdate));
        Assert.Same(_noise, beard.FurNoise);
        Assert.All(beard.layerMaterials, m => Assert.Same(_noise, m.GetTexture("_FurNoise")));
        Assert.Contains("UpdateShellRunTime1", Lines());
    }

    [Fact]
    public void Colours_go_onto_every_layer_and_are_kept_for_later_builds()
    {
        var beard = Awake();
        var rim = new Color(0.5f, 0.4f, 0.3f);
        beard.setFurRimColor(rim);
        Assert.All(beard.layerMaterials, m => Assert.Equal(rim, m.GetColor("_RimColor")));

        // The rim colour was set with a shell and the root colour is set without one. Both must
        // appear on the layers built next, so the controller has to remember colours itself and
        // not just write them to existing materials.
        beard.setNoise(null);
        var root = new Color(0.1f, 0.05f, 0f);
        beard.setFurRootColor(root);
        beard.setNoise(_noise);
        Assert.All(beard.layerMaterials, m => Assert.Equal((rim, root), (m.GetColor("_RimColor"), m.GetColor("_RootColor"))));
    }

    [Fact]
    public void The_space_key_toggles_rebuilding_every_frame_but_not_while_a_panel_has_the_keyboard()
    {
        var beard = Awake();
        var keyboard = Engine.AddSystem(new Keyboard());
        Step();

        // The tap does reach the input system, but the captured keyboard makes the controller
        // ignore it.
        Engine.Input.KeyboardCaptured = true;
        keyboard.Tap(KeyCode.Space);
        Step();
        Assert.False(beard.isEditFur);

        Engine.Input.KeyboardCaptured = false;
        keyboard.Tap(KeyCode.Space);
        // Taken before the frame that handles the tap, because that same frame already replaces
        // the shell.
        var before = beard.shell;
        Step();
        Assert.True(beard.isEditFur);
        Assert.Contains("isEditFur: True", Lines(HostLevel.Info));
        // A second frame without any tap must replace the shell again, which tells a lasting mode
        // from a single rebuild.
        var after = beard.shell;
        Step();
        Assert.NotSame(before, after);
        Assert.NotSame(after, beard.shell);
        Assert.Equal(16, beard.LayerCount);

        keyboard.Tap(KeyCode.Space);
        Step();
        // Taken after the frame that switches the mode off, so the next frame is the first one
        // required to leave the shell alone.
        var kept = beard.shell;
        Step();
        Assert.False(beard.isEditFur);
        Assert.Same(kept, beard.shell);
    }

    /// <summary>Key taps in the next frame's window events, as the window reports them.</summary>
    private sealed class Keyboard : EngineSystem
    {
        /// <summary>
        /// The key waiting for the next frame, or None. A second Tap before that frame overwrites
        /// the first.
        /// </summary>
        private KeyCode _tap;

        public void Tap(KeyCode key) => _tap = key;

        /// <summary>
        /// Press and release arrive in the same frame, so the key is not held into the next one.
        /// Clearing the field makes one Tap count once; otherwise the mode would toggle again in
        /// later frames.
        /// </summary>
        public override void BeginFrame()
        {
            if (_tap == KeyCode.None) return;
            Engine.Input.SetKey(_tap, true);
            Engine.Input.SetKey(_tap, false);
            _tap = KeyCode.None;
        }
    }

    [Fact]
    public void Destroying_the_model_releases_the_shell_mesh_and_materials()
    {
        var beard = Awake();
        // Mesh and materials are fetched first, since the shell that leads to them goes with the
        // model.
        var mesh = ShellRenderer.SharedMesh!;
        var materials = beard.layerMaterials.ToArray();

        EngineObject.DestroyImmediate(_model);

        Assert.False(mesh.IsAlive || materials.Any(m => m.IsAlive));
    }

    /// <summary>
    /// Rows hold the missing piece, the layer count and the expected log line. The first three keep
    /// 16 layers, so a bad count cannot be what stops the build; the "layers" rows match none of
    /// the conditions in the test and differ only in the count.
    /// </summary>
    public static TheoryData<string, int, string> Missing => new()
    {
        { "material", 16, "CreateShell stop, no BeardMat" },
        { "noise", 16, "CreateShell stop, no FurNoise" },
        { "renderer", 16, "CreateShell stop, no skinned mesh on BeardObj Face" },
        { "layers", 0, "CreateShell stop, _LayerCount of Beard_Fur is 0" },
        { "layers", -3, "CreateShell stop, _LayerCount of Beard_Fur is -3" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void Without_a_material_noise_renderer_or_layers_no_shell_is_built_with_a_debug_line(string missing, int layers, string line)
    {
        _fur.SetInt("_LayerCount", layers);
        if (missing == "material") Beard.BeardMat = null;
        if (missing == "noise") Beard.FurNoise = null;
        if (missing == "renderer") EngineObject.DestroyImmediate(Source);

        var beard = Awake();
        // A further frame shows that the controller does not build late or raise a warning when it
        // next updates.
        Step();

        Assert.Equal((0, null), (beard.LayerCount, beard.shell));
        Assert.Contains(line, Lines(HostLevel.Debug));
        Assert.Empty(Lines(HostLevel.Warn));
    }

    [Fact]
    public void A_beard_sub_mesh_the_source_lacks_is_refused_with_a_warning_naming_the_index()
    {
        // The face has sub-meshes 0 and 1, so 3 is out of range.
        Beard.BeardSubMeshIndex = 3;
        var beard = Awake();

        Assert.Null(beard.shell);
        Assert.Equal(["CreateShell error, BeardSubMeshIndex 3 is not a sub-mesh of face (2 sub-meshes); no beard"], Lines(HostLevel.Warn));
    }

    [Fact]
    public void More_than_64_layers_are_clamped_with_a_warning()
    {
        _fur.SetInt("_LayerCount", 100);
        var beard = Awake();

        Assert.Equal(64, beard.LayerCount);
        // Offsets are divided by the clamped count: the last layer gets 64 / 64 = 1, where
        // dividing by the requested 100 would end the fur at 0.64.
        Assert.Equal(1f, beard.layerMaterials[63].GetFloat("_LayerOffset"), 6);
        Assert.Equal(["CreateShell: _LayerCount 100 of Beard_Fur is more than 64 layers (each layer is a draw), clamped to 64"], Lines(HostLevel.Warn));
    }
}
