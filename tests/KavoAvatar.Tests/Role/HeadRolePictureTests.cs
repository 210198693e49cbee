using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The sample head role rendered on the OpenGL device: its exported frames, read through the texture names the
/// host received, follow the host's frames, angles and packages.</summary>
/// <remarks>The pictures are written to TestResults/head (turned upright) for a look.</remarks>
public sealed class HeadRolePictureTests() : HeadRoleTest(GLTextures.Device())
{
    private const RoleID Id = 8;
    private const int Width = 90, Height = 160;

    // Rendering a skinned face in two states differs in far more pixels; noise between two renders of one state is none.
    private const int ChangedPixels = 40;

    private void EnterSampleHead() => EnterLitSampleHead(Id, Width, Height);

    /// <summary>Enough live frames that the blend from the idle recording is over, then the frame the host received.</summary>
    private ExportedPicture Picture(string name, float[] frame, float angleY = 0, int frames = 20)
    {
        for (int i = 0; i < frames; i++) Expression(Id, frame, 0, angleY, 0);
        var picture = ExportedPicture.Last(Engine, Host, Id, Width, Height);
        picture.Save("head", name);
        return picture;
    }

    private static int Changed(ExportedPicture a, ExportedPicture b) => a.Changed(b);

    [SkippableFact]
    public void The_exported_frame_opens_the_mouth_with_jawOpen_and_is_steady_while_the_frames_are()
    {
        EnterSampleHead();
        var closed = Picture("jaw-0", new float[52]);
        var closedAgain = Picture("jaw-0-again", new float[52], frames: 2);
        var open = Picture("jaw-1", TestFaces.Frame(("jawOpen", 1f)));

        Assert.Equal(0, Changed(closed, closedAgain));
        Assert.True(Changed(closed, open) > ChangedPixels, $"{Changed(closed, open)} pixels changed");
    }

    [SkippableFact]
    public void Head_angles_turn_the_head_and_tongueOut_above_the_threshold_shows_the_tongue()
    {
        EnterSampleHead();
        var open = TestFaces.Frame(("jawOpen", 1f));
        var ahead = Picture("ahead", open);
        var turned = Picture("turned", open, angleY: 40, frames: 30);
        var straight = Picture("straight", open, frames: 30);
        var tongue = Picture("tongue", TestFaces.Frame(("jawOpen", 1f), ("tongueOut", 0.9f)));

        Assert.True(Changed(ahead, turned) > 10 * ChangedPixels, $"{Changed(ahead, turned)} pixels changed");
        Assert.True(Changed(ahead, straight) < ChangedPixels, "the head turns back");
        Assert.True(Changed(straight, tongue) > ChangedPixels, $"{Changed(straight, tongue)} pixels changed");
    }

    [SkippableTheory]
    [InlineData("makeup_party")]
    [InlineData("skin_tan")]
    public void A_make_up_package_changes_the_exported_frame(string package)
    {
        EnterSampleHead();
        var before = Picture("before-" + package, new float[52]);

        HostCalls(t => t.ApplyPackage(Id, Path.Combine(SampleHead.Root, "packages", package)));
        var after = Picture(package, new float[52], frames: 3);

        Assert.True(Changed(before, after) > 10 * ChangedPixels, $"{Changed(before, after)} pixels changed");
    }

    private void EnterBeardedHead()
    {
        EnterSampleHead();
        HostCalls(t =>
        {
            // Expression frames then drive the face directly, with no blend from the idle recording in between.
            t.InvokeCommand(Id, "enableDefaultExpression", "false");
            t.ApplyPackage(Id, Path.Combine(SampleHead.Root, "packages", "beard_full"));
        });
    }

    private float[] DrawnVertices(Renderer renderer)
    {
        var device = (Kavo.Engine.OpenGL.GLGraphicsDevice)Engine.Graphics.Device;
        var vertices = new float[renderer.Node.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!.VertexCount * MeshLayout.Stream0Floats];
        Assert.True(device.ReadSkinnedVertices(renderer, vertices), renderer.Name + " was not deformed this frame");
        return vertices;
    }

    [SkippableFact]
    public void After_each_expression_frame_the_beard_shell_draws_exactly_the_faces_deformed_vertices()
    {
        EnterBeardedHead();
        var beard = Head(Id).Node.GetComponent<BeardController>()!;
        var face = SampleHead.Part(Head(Id).Node, SampleHead.FaceNode).GetComponent<SkinnedMeshRenderer>()!;
        var shell = beard.shell!.GetComponent<SkinnedMeshRenderer>()!;
        var beardVertices = shell.SharedMesh!.GetTriangles(0).Distinct().ToArray();

        float[]? closed = null;
        foreach (float jaw in new[] { 0f, 1f, 0.3f, 1f })
        {
            // One frame: the host's frame is applied, the face deformed and drawn, and the shell with it.
            Expression(Id, TestFaces.Frame(("jawOpen", jaw)));
            var faceVertices = DrawnVertices(face);
            Assert.Equal(faceVertices, DrawnVertices(shell));
            if (jaw == 0) closed = faceVertices;
            else Assert.True(LowestBeardY(faceVertices) < LowestBeardY(closed!) - 0.003f * jaw, $"the chin did not drop with jawOpen {jaw}");
        }

        float LowestBeardY(float[] stream) => beardVertices.Min(v => stream[v * MeshLayout.Stream0Floats + 1]);
    }

    [SkippableFact]
    public void The_beard_package_grows_fur_in_the_exported_frame_and_noise_none_takes_it_off()
    {
        EnterSampleHead();
        HostCalls(t => t.InvokeCommand(Id, "enableDefaultExpression", "false"));
        var bare = Picture("beard-before", new float[52], frames: 2);
        HostCalls(t => t.ApplyPackage(Id, Path.Combine(SampleHead.Root, "packages", "beard_full")));
        var bearded = Picture("beard", new float[52], frames: 2);
        var talking = Picture("beard-jaw-1", TestFaces.Frame(("jawOpen", 1f)), frames: 2);
        var key = new System.Text.Json.Nodes.JsonObject { ["type"] = "script", ["id"] = "Beard" }.ToJsonString();
        HostCalls(t => t.PropertyChange(Id, key, """{"FurNoise": "null"}"""));
        var shaded = Picture("beard-noise-none", new float[52], frames: 2);

        Assert.True(Changed(bare, bearded) > 10 * ChangedPixels, $"{Changed(bare, bearded)} pixels changed");
        Assert.True(Changed(bearded, talking) > ChangedPixels, $"{Changed(bearded, talking)} pixels changed");
        // The fur goes; the package's painted shade stays on the skin.
        Assert.True(Changed(bearded, shaded) > 10 * ChangedPixels, $"{Changed(bearded, shaded)} pixels changed");
    }
}
