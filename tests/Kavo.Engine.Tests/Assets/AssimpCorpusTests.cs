/*
 * Imports sample models with GltfImporter and checks the nodes, renderers, meshes, clips and
 * textures that come out, or the error that stops a malformed file. Every test calls
 * SkipWithoutCorpus before it touches a path, so a machine without the samples reports skipped
 * tests, not failures. Expected counts and names belong to the sample files and change only with
 * them. The last test sends a bad model through AssetBundle, where the importer's exception turns
 * into null and a warning.
 */
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

/// <summary>Third-party glTF files of Debian's assimp-testmodels: valid samples load, malformed ones end in <see cref="AssetFormatException"/>.</summary>
public sealed class AssimpCorpusTests : AssetFixture
{
    private const string Corpus = "/usr/share/assimp/models/glTF2";

    /// <summary>
    /// Skip.IfNot ends the test by throwing, and only SkippableFact and SkippableTheory report that
    /// as skipped. Under a plain Fact or Theory the same call would count as a failure.
    /// </summary>
    private static void SkipWithoutCorpus() =>
        Skip.IfNot(Directory.Exists(Corpus), $"{Corpus} is missing; install Debian's assimp-testmodels to run the glTF corpus");

    private static string PathOf(string relative) => Path.Combine(Corpus, relative);

    [SkippableFact]
    public void The_skinned_sample_loads_its_joints_bind_poses_and_rotation_clip()
    {
        SkipWithoutCorpus();
        var model = GltfImporter.ImportFile(PathOf("simple_skin/simple_skin.gltf"));

        Assert.Equal("simple_skin", model.Template.Name);
        var renderer = model.Template.GetComponent<SkinnedMeshRenderer>()!;
        // The order matters: vertex weights refer to joints by index, so Bones has to follow the
        // skin's joint list. The paths start below the template's root.
        Assert.Equal([model.Template.Find("node1"), model.Template.Find("node1/node2")], renderer.Bones);
        // One bind pose for each of the two joints.
        Assert.Equal(2, renderer.SharedMesh!.BindPoses.Length);
        Assert.True(renderer.SharedMesh.HasBoneWeights);
        // Single also checks the counts, as it throws if there is a second clip or curve.
        var curve = model.Clips.Single().Curves.Single();
        Assert.Equal(("node1/node2", CurveProperty.LocalRotation), (curve.Path, curve.Property));
    }

    [SkippableFact]
    public void The_morph_cube_gets_a_skinned_renderer_with_two_shapes_and_a_weights_clip()
    {
        SkipWithoutCorpus();
        var model = GltfImporter.ImportFile(PathOf("glTF-Sample-Models/AnimatedMorphCube-glTF/AnimatedMorphCube.gltf"));

        var renderer = model.Template.GetComponent<SkinnedMeshRenderer>()!;
        // With no bones in the model, it is the morph targets alone that call for a skinned
        // renderer here.
        Assert.Empty(renderer.Bones);
        Assert.Equal(["shape0", "shape1"], new[] { renderer.SharedMesh!.GetBlendShapeName(0), renderer.SharedMesh.GetBlendShapeName(1) });
        var clip = model.Clips.Single();
        Assert.Equal("Square", clip.Name);
        // Each shape has its own curve. The names are sorted first because the order of the curves
        // is not part of the check.
        Assert.Equal(["shape0", "shape1"], clip.Curves.Select(c => c.BlendShapeName).Order());
        Assert.All(clip.Curves, c => Assert.Equal("", c.Path));
    }

    /// <summary>
    /// The same box as JSON with separate files, as one binary file, and as JSON with its data
    /// embedded. The checks are shared, so the packaging must make no difference to the result.
    /// </summary>
    [SkippableTheory]
    [InlineData("BoxTextured-glTF/BoxTextured.gltf")]
    [InlineData("BoxTextured-glTF-Binary/BoxTextured.glb")]
    [InlineData("BoxTextured-glTF-Embedded/BoxTextured.gltf")]
    public void The_textured_box_loads_in_each_packaging_with_its_texture(string file)
    {
        SkipWithoutCorpus();
        var model = GltfImporter.ImportFile(PathOf(file));

        var renderer = model.Template.GetComponentInChildren<MeshRenderer>()!;
        // A box has 6 faces with 4 corners each, which gives 24 vertices, since faces with
        // different normals cannot share a corner. Two triangles of 3 indices for each face give
        // the 36 below.
        Assert.Equal(24, renderer.SharedMesh!.VertexCount);
        Assert.Equal(36, renderer.SharedMesh.GetTriangles(0).Length);
        Assert.Equal("Texture", renderer.SharedMaterial!.Name);
        var texture = Assert.IsType<Texture2D>(renderer.SharedMaterial.MainTexture);
        Assert.Equal((211, 211), (texture.Width, texture.Height));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The number is the count of imported meshes, which is not the same as the count of nodes that
    /// use them.
    /// </summary>
    [SkippableTheory]
    [InlineData("2CylinderEngine-glTF-Binary/2CylinderEngine.glb", 29)]
    [InlineData("BoxTexcoords-glTF/boxTexcoords.gltf", 1)]
    [InlineData("ClearCoat-glTF/ClearCoatTest.gltf", 27)]
    [InlineData("textureTransform/TextureTransformTest.gltf", 9)]
    [InlineData("issue_3269/texcoord_crash.gltf", 5)]
    [InlineData("cameras/Cameras.gltf", 1)]
    [InlineData("glTF-Asset-Generator/Mesh_PrimitiveMode/Mesh_PrimitiveMode_04.gltf", 1)]
    [InlineData("glTF-Asset-Generator/Mesh_PrimitiveMode/Mesh_PrimitiveMode_05.gltf", 1)]
    [InlineData("glTF-Asset-Generator/Mesh_PrimitiveMode/Mesh_PrimitiveMode_15.gltf", 1)]
    public void Valid_samples_load_with_their_meshes(string file, int meshes)
    {
        SkipWithoutCorpus();
        var model = GltfImporter.ImportFile(PathOf(file));

        // Checked before Assert.All, which would pass on an empty list.
        Assert.Equal(meshes, model.Meshes.Count);
        // GetTriangles returns a flat list with three indices to a triangle, so a remainder would
        // mean that a primitive was not turned into whole triangles.
        Assert.All(model.Meshes, mesh => Assert.True(mesh.VertexCount > 0 && mesh.GetTriangles(0).Length % 3 == 0));
    }

    [SkippableTheory]
    [InlineData("glTF-Asset-Generator/Mesh_PrimitiveMode/Mesh_PrimitiveMode_00.gltf", "POINTS")]
    [InlineData("glTF-Asset-Generator/Mesh_PrimitiveMode/Mesh_PrimitiveMode_01.gltf", "LINES")]
    [InlineData("glTF-Asset-Generator/Mesh_PrimitiveMode/Mesh_PrimitiveMode_03.gltf", "LINE_STRIP")]
    public void Points_and_lines_load_without_a_renderer_and_with_a_warning(string file, string mode)
    {
        SkipWithoutCorpus();
        var model = GltfImporter.ImportFile(PathOf(file));

        // The import itself succeeds; only the primitives that cannot be drawn as triangles are
        // dropped, and no empty renderer is left behind.
        Assert.Empty(model.Meshes);
        Assert.Null(model.Template.GetComponentInChildren<Renderer>());
        Assert.Contains(Warnings, w => w.Contains($"draws {mode}; only triangles are imported"));
    }

    /// <summary>
    /// All rows expect the same exception type, so the text fragment is what shows that the import
    /// stopped for the intended reason. The MissingBin row, for example, has to name the buffer
    /// file, and the last two have to name the unsupported extension.
    /// </summary>
    [SkippableTheory]
    [InlineData("wrongTypes/badArray.gltf", "not a valid glTF 2.0 file")]
    [InlineData("wrongTypes/badExtension.gltf", "not a valid glTF 2.0 file")]
    [InlineData("wrongTypes/badNumber.gltf", "not a valid glTF 2.0 file")]
    [InlineData("wrongTypes/badObject.gltf", "not a valid glTF 2.0 file")]
    [InlineData("wrongTypes/badString.gltf", "'scenes[0].name' must be a string")]
    [InlineData("wrongTypes/badUint.gltf", "not a valid glTF 2.0 file")]
    [InlineData("IndexOutOfRange/IndexOutOfRange.gltf", "out of bounds")]
    [InlineData("IndexOutOfRange/AllIndicesOutOfRange.gltf", "out of bounds")]
    [InlineData("BoxWithInfinites-glTF-Binary/BoxWithInfinites.glb", "POSITION")]
    [InlineData("MissingBin/BoxTextured.gltf", "BoxTextured0.bin")]
    [InlineData("SchemaFailures/sceneWrongType.gltf", "not a valid glTF 2.0 file")]
    [InlineData("TestNoRootNode/NoScene.gltf", "DefaultScene")]
    [InlineData("TestNoRootNode/SceneWithoutNodes.gltf", "scene 0 has no nodes")]
    [InlineData("RecursiveNodes/RecursiveNodes.gltf", "Root nodes cannot be children")]
    [InlineData("IncorrectVertexArrays/Cube.gltf", "not a valid glTF 2.0 file")]
    [InlineData("BoxBadNormals-glTF-Binary/BoxBadNormals.glb", "NORMAL")]
    [InlineData("draco/2CylinderEngine.gltf", "the model requires the glTF extension 'KHR_draco_mesh_compression', which is not supported")]
    [InlineData("BoxTextured-glTF-techniqueWebGL/BoxTextured.gltf", "the model requires the glTF extension 'KHR_technique_webgl', which is not supported")]
    public void Malformed_files_end_in_the_format_error_naming_the_problem(string file, string problem)
    {
        SkipWithoutCorpus();
        // Assert.Throws wants exactly this type, so a JSON or index error that escapes unwrapped
        // fails the test, and so does a derived exception.
        var error = Assert.Throws<AssetFormatException>(() => GltfImporter.ImportFile(PathOf(file)));
        Assert.Contains(problem, error.Message);
    }

    [SkippableFact]
    public void Every_file_of_the_corpus_imports_or_ends_in_the_format_error()
    {
        SkipWithoutCorpus();
        // The loose pattern finds both extensions in one walk but would also let in names such as
        // "x.glsl", so the ordinal suffix test narrows the list to lower-case .gltf and .glb.
        var files = Directory.EnumerateFiles(Corpus, "*.gl*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".gltf", StringComparison.Ordinal) || f.EndsWith(".glb", StringComparison.Ordinal))
            .ToList();
        // Without this, an empty list would let the loop pass without importing anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // A clean import and the format error both count as success. Any other exception
            // leaves the loop and fails the test at that file, so the files after it are not
            // tried.
            try
            {
                GltfImporter.ImportFile(file);
            }
            catch (AssetFormatException)
            {
            }
        }
    }

    [SkippableFact]
    public void A_malformed_model_in_a_bundle_answers_none_with_a_warning_and_is_not_cached()
    {
        SkipWithoutCorpus();
        var bundle = AssetBundle.LoadFromFile(WriteBundle("bad.bundle",
            ("Box.glb", File.ReadAllBytes(PathOf("BoxWithInfinites-glTF-Binary/BoxWithInfinites.glb")))))!;

        Assert.Null(bundle.LoadAsset("Box"));
        // The repeat is deliberate: a remembered failure would answer null without a second
        // warning, and the count of 2 below would not be reached.
        Assert.Null(bundle.LoadAsset("Box"));

        Assert.Equal(2, Warnings.Count);
        Assert.All(Warnings, w => Assert.StartsWith($"{bundle.Path}: cannot load 'Box.glb': not a valid glTF 2.0 file", w));
    }
}
