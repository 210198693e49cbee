using System.Numerics;
using Kavo.Content.Tests.Support;
using Kavo.Engine;

namespace Kavo.Content.Tests.Rendering;

/// <summary>
/// Pictures of every avatar in its rest pose and with expressions, head turns and raised arms, written to
/// TestResults/content/ at the repository root for people to look at. Nothing here judges the looks.
/// </summary>
/// <remarks>Run alone: <c>xvfb-run -a dotnet test tests/Kavo.Content.Tests --filter AvatarPicture</c>.</remarks>
[Collection(ContentCollection.Name)]
public sealed class AvatarPictureTests(GeneratedContent content)
{
    private const int Cell = 512;

    /// <summary>One picture: a label, what to do to the placed model and where the camera stands.</summary>
    private sealed record Shot(string Label, Action<Node, ContentEngine> Pose, Vector3 Eye, Vector3 Target, float FieldOfView);

    private static readonly Vector3 FaceEye = new(0, 1.65f, 0.82f), FaceTarget = new(0, 1.64f, 0);
    private static readonly Vector3 SideEye = new(0.55f, 1.65f, 0.55f);

    private static Shot[] FaceShots(float fov = 24) =>
    [
        new("neutral", (_, _) => { }, FaceEye, FaceTarget, fov),
        new("blink", (m, _) => Expressions.Set(m, ("eyeBlink_L", 1), ("eyeBlink_R", 1)), FaceEye, FaceTarget, fov),
        new("smile", (m, _) => Expressions.Set(m, ("mouthSmile_L", 1), ("mouthSmile_R", 1), ("cheekSquint_L", 0.4f), ("cheekSquint_R", 0.4f)), FaceEye, FaceTarget, fov),
        new("jawOpen", (m, _) => Expressions.Set(m, ("jawOpen", 1)), FaceEye, FaceTarget, fov),
        new("turned", (m, _) => Turn(m, 0, 35, 0), FaceEye, FaceTarget, fov),
        new("side", (_, _) => { }, SideEye, FaceTarget, fov),
    ];

    public static TheoryData<string> Avatars => new() { "head", "male", "female", "face" };

    [SkippableTheory]
    [MemberData(nameof(Avatars))]
    public void Pictures_of_each_avatar_are_written(string avatar)
    {
        using var engine = ContentEngine.OnOpenGL(content);
        var studio = new Studio(engine, Cell, Cell);
        var (bundle, entry) = avatar switch
        {
            "head" => (ContentTests.Head, "Head.glb"),
            "male" => (ContentTests.Male, "Body.glb"),
            "female" => (ContentTests.Female, "Body.glb"),
            _ => (ContentTests.FaceOnly, "Face.glb"),
        };
        var shots = FaceShots().ToList();
        if (avatar is "male" or "female")
        {
            var bodyEye = new Vector3(0, 1.0f, 4.8f);
            var bodyTarget = new Vector3(0, 0.92f, 0);
            shots.Insert(0, new("body", (_, _) => { }, bodyEye, bodyTarget, 25));
            shots.Insert(1, new("wave", (m, e) => PlayState(m, e, "Wave", 0.5f), bodyEye, bodyTarget, 25));
            shots.Insert(2, new("armsUp", (m, e) => PlayState(m, e, "ArmsUp", 0.5f), bodyEye, bodyTarget, 25));
            // The garments made for this body, at rest as they are modelled: how they fit it.
            string fit = avatar == "female" ? "_female" : "";
            shots.Insert(3, new("dressed", (m, e) => Dress(m, e, "cloth_top" + fit, "cloth_bottom" + fit, "cloth_shoes"), new Vector3(0, 1.1f, 2.6f), new Vector3(0, 1.05f, 0), 30));
            shots.Add(new("bodySide", (_, _) => { }, new Vector3(3.4f, 1.1f, 3.4f), bodyTarget, 25));
        }
        else
        {
            shots.Add(new("tongue", (m, e) =>
            {
                Expressions.Set(m, ("jawOpen", 0.45f));
                m.GetComponent<Animation>()!.Play("tongue");
                for (int i = 0; i < 40; i++) e.Step();
            }, FaceEye, FaceTarget, 24));
        }

        var folder = Path.Combine(RepositoryRoot(), "TestResults", "content");
        Directory.CreateDirectory(folder);
        var sheet = new PictureSheet(Cell, Cell, 4);
        foreach (var shot in shots)
        {
            var model = engine.Instantiate(bundle, entry);
            shot.Pose(model, engine);
            var rgba = studio.Shoot(shot.Eye, shot.Target, shot.FieldOfView);
            ScreenCapture.WritePng(Path.Combine(folder, $"{avatar}_{shot.Label}.png"), Cell, Cell, rgba);
            sheet.Add(rgba);
            EngineObject.DestroyImmediate(model);
        }
        sheet.Write(Path.Combine(folder, $"{avatar}.png"));
        Assert.Empty(engine.Errors);
    }

    /// <summary>Every expression blend shape of the head at full weight, in coefficient order: TestResults/content/expressions.png.</summary>
    [SkippableFact]
    public void A_picture_of_every_expression_is_written()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        const int size = 256;
        var studio = new Studio(engine, size, size);
        var sheet = new PictureSheet(size, size, 8);
        foreach (var name in Face.ExpressionNames.All)
        {
            var model = engine.Instantiate(ContentTests.Head, "Head.glb");
            Assert.True(Expressions.Set(model, (name, 1)) > 0, name);
            sheet.Add(studio.Shoot(new Vector3(0.12f, 1.645f, 0.62f), new Vector3(0, 1.64f, 0), 26));
            EngineObject.DestroyImmediate(model);
        }
        sheet.Write(Path.Combine(RepositoryRoot(), "TestResults", "content", "expressions.png"));
        Assert.Empty(engine.Errors);
    }

    /// <summary>Each camera template framing its avatar in the plain room's light, as a role would show it: TestResults/content/framing.png.</summary>
    [SkippableFact]
    public void Pictures_through_the_camera_templates_are_written()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.36f, 0.36f, 0.40f);
        RenderPipeline.settings.msaaQuality = 4;
        Shader.EnableKeyword("_USE_FRAG_COMBINE");
        EngineObject.Instantiate(Kavo.Engine.Resources.Load<Node>("framework/room/Room")!);
        const int width = 288, height = 512;
        var sheet = new PictureSheet(width, height, 4);
        foreach (var (template, bundle, entry) in new[]
        {
            ("HumanCamera", ContentTests.Male, "Body.glb"), ("HumanHalfCamera", ContentTests.Female, "Body.glb"),
            ("HumanHeadCamera", ContentTests.Head, "Head.glb"), ("EmojiHeadCamera", ContentTests.FaceOnly, "Face.glb"),
        })
        {
            var model = engine.Instantiate(bundle, entry);
            var camera = EngineObject.Instantiate(Kavo.Engine.Resources.Load<Node>("framework/basic/prefabs/" + template)!).GetComponent<Camera>()!;
            camera.targetTexture = new RenderTexture(width, height, 24);
            engine.Step();
            var rgba = new byte[width * height * 4];
            engine.Engine.Graphics.Device.ReadPixels(camera.targetTexture, 0, 0, 0, width, height, rgba);
            sheet.Add(rgba);
            EngineObject.DestroyImmediate(camera.Node);
            EngineObject.DestroyImmediate(model);
        }
        sheet.Write(Path.Combine(RepositoryRoot(), "TestResults", "content", "framing.png"));
        Assert.Empty(engine.Errors);
    }

    private static void Turn(Node model, float pitch, float yaw, float roll)
    {
        var head = NodeSearch.Named(model, "head");
        head.LocalRotation = Quat.Euler(pitch, yaw, roll) * head.LocalRotation;
    }

    private static void Dress(Node model, ContentEngine engine, params string[] packages)
    {
        foreach (var package in packages)
        {
            var entry = Directory.GetFiles(engine.Content.PathOf($"packages/{package}"), "*.bundle").Single();
            using var zip = System.IO.Compression.ZipFile.OpenRead(entry);
            var glb = zip.Entries.Single(e => e.FullName.EndsWith(".glb", StringComparison.Ordinal)).FullName;
            engine.Instantiate($"packages/{package}/{Path.GetFileName(entry)}", glb).SetParent(model, keepWorld: false);
        }
    }

    private static void PlayState(Node model, ContentEngine engine, string state, float seconds)
    {
        model.GetComponent<Animator>()!.Play(state);
        for (float t = 0; t < seconds; t += 0.04f) engine.Step();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
