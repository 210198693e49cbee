using System.Numerics;
using Kavo.Content.Tests.Support;
using Kavo.Engine;

namespace Kavo.Content.Tests.Rendering;

/// <summary>
/// Pictures of every avatar for people to look at, written to TestResults/content/ at the repository root: a turntable
/// (0, 45 and 90 degrees), expressions and head turns, close-ups of hairline, eyes and mouth, and for the bodies the wave
/// and arms-up poses, garments and close-ups of shoulders and hands. Nothing here judges the looks.
/// </summary>
/// <remarks>Run alone: <c>xvfb-run -a dotnet test tests/Kavo.Content.Tests --filter AvatarPicture</c>.</remarks>
[Collection(ContentCollection.Name)]
public sealed class AvatarPictureTests(GeneratedContent content)
{
    private const int Cell = 512;

    /// <summary>One picture: a label, what to do to the placed model and where the camera stands; with a <paramref name="Bone"/>,
    /// eye and target are offsets from where that bone is once posed.</summary>
    private sealed record Shot(string Label, Action<Node, ContentEngine> Pose, Vector3 Eye, Vector3 Target, float FieldOfView, string? Bone = null,
        bool Shadows = true);

    private static readonly Vector3 FaceEye = new(0, 1.65f, 0.82f), FaceTarget = new(0, 1.64f, 0);
    private static readonly Vector3 SideEye = new(0.55f, 1.65f, 0.55f);
    private static readonly Vector3 BodyEye = new(0, 1.0f, 4.8f), BodyTarget = new(0, 0.92f, 0);

    private static readonly Action<Node, ContentEngine> Rest = (_, _) => { };

    private static IEnumerable<Shot> Turntable(Vector3 eye, Vector3 target, float fov) =>
        new[] { 0, 45, 90 }.Select(degrees => new Shot($"turn{degrees}", (m, _) => m.LocalRotation = Quat.Euler(0, degrees, 0), eye, target, fov));

    private static IEnumerable<Shot> FaceShots() =>
    [
        new("neutral", Rest, FaceEye, FaceTarget, 24),
        new("blink", (m, _) => Expressions.Set(m, ("eyeBlink_L", 1), ("eyeBlink_R", 1)), FaceEye, FaceTarget, 24),
        new("smile", (m, _) => Expressions.Set(m, ("mouthSmile_L", 1), ("mouthSmile_R", 1), ("cheekSquint_L", 0.4f), ("cheekSquint_R", 0.4f)), FaceEye, FaceTarget, 24),
        new("jawOpen", (m, _) => Expressions.Set(m, ("jawOpen", 1)), FaceEye, FaceTarget, 24),
        new("turned", (m, _) => Turn(m, 0, 35, 0), FaceEye, FaceTarget, 24),
        new("side", Rest, SideEye, FaceTarget, 24),
        // Head angles as a role sends them to its three neck bones, at the ends of natural motion.
        new("yaw30", (m, _) => HeadAngles(m, 0, 30, 0), FaceEye, FaceTarget, 24),
        new("pitchUp20", (m, _) => HeadAngles(m, -20, 0, 0), FaceEye, FaceTarget, 24),
        new("pitchDown20", (m, _) => HeadAngles(m, 20, 0, 0), FaceEye, FaceTarget, 24),
        new("roll20", (m, _) => HeadAngles(m, 0, 0, 20), FaceEye, FaceTarget, 24),
        // The low graphics level draws no shadows.
        new("jawOpenUnshadowed", (m, _) => Expressions.Set(m, ("jawOpen", 1)), FaceEye, FaceTarget, 24, Shadows: false),
        new("glasses", (m, e) => Dress(m, e, "Glasses", "glasses_round"), new Vector3(0.62f, 1.66f, 0.42f), FaceTarget, 24),
        new("beard", (m, e) => Beard(m, e), new Vector3(0.30f, 1.60f, 0.70f), new Vector3(0, 1.58f, 0), 22),
        // Close-ups: the hair's edge over the forehead and temple, both eyes, the closed mouth.
        new("hairline", Rest, new Vector3(0.16f, 1.76f, 0.42f), new Vector3(0.02f, 1.70f, 0.05f), 22),
        new("eyes", Rest, EyesEye, EyesTarget, 16),
        new("eyesTurned", (m, _) => HeadAngles(m, 0, 30, 0), EyesEye, EyesTarget, 16),
        new("eyesBrowDown", (m, _) => Expressions.Set(m, ("browDown_L", 1), ("browDown_R", 1)), EyesEye, EyesTarget, 16),
        new("eyesWide", (m, _) => Expressions.Set(m, ("eyeWide_L", 1), ("eyeWide_R", 1)), EyesEye, EyesTarget, 16),
        new("eyesSize1", (m, _) => EyeSize(m, 1.14f), EyesEye, EyesTarget, 16),
        new("eyesSize0", (m, _) => EyeSize(m, 0.86f), EyesEye, EyesTarget, 16),
        new("mouth", Rest, MouthEye, MouthTarget, 12),
        // The mouth as the idle recording has it at most: breathing in, a faint smile.
        new("mouthIdle", (m, _) => Expressions.Set(m, ("jawOpen", 0.035f), ("mouthSmile_L", 0.18f), ("mouthSmile_R", 0.18f)), MouthEye, MouthTarget, 12),
        new("mouthOpen", (m, _) => Expressions.Set(m, ("jawOpen", 0.6f)), MouthEye, MouthTarget, 14),
    ];

    private static readonly Vector3 EyesEye = new(0, 1.65f, 0.40f), EyesTarget = new(0, 1.648f, 0.05f);
    private static readonly Vector3 MouthEye = new(0.05f, 1.58f, 0.36f), MouthTarget = new(0, 1.578f, 0.06f);

    private static IEnumerable<Shot> BodyShots(string avatar)
    {
        // The garments made for this body, at rest as they are modelled: how they fit it.
        string fit = avatar == "female" ? "_female" : "";
        var shoulderEye = new Vector3(0.18f, 1.42f, 0.95f);
        var shoulderTarget = new Vector3(0, 1.36f, 0);
        // Engine x is the mirror of the model's: the avatar's left hand hangs at -x, the right hand waves at +x.
        var handEye = new Vector3(-0.36f, 0.0f, 0.48f);
        var handTarget = new Vector3(0, -0.06f, 0);
        return
        [
            new("body", Rest, BodyEye, BodyTarget, 25),
            new("wave", (m, e) => PlayState(m, e, "Wave", 0.5f), BodyEye, BodyTarget, 25),
            new("armsUp", (m, e) => PlayState(m, e, "ArmsUp", 0.5f), BodyEye, BodyTarget, 25),
            new("dressed", (m, e) => Dress(m, e, null, "cloth_top" + fit, "cloth_bottom" + fit, "cloth_shoes"), new Vector3(0, 1.1f, 2.6f), new Vector3(0, 1.05f, 0), 30),
            new("bodySide", Rest, new Vector3(3.4f, 1.1f, 3.4f), BodyTarget, 25),
            .. Turntable(BodyEye, BodyTarget, 25),
            .. FaceShots(),
            new("shoulders", Rest, shoulderEye, shoulderTarget, 34),
            new("shouldersWave", (m, e) => PlayState(m, e, "Wave", 0.5f), new Vector3(-0.25f, 1.45f, 1.1f), new Vector3(-0.12f, 1.42f, 0), 36),
            new("shouldersUp", (m, e) => PlayState(m, e, "ArmsUp", 0.5f), new Vector3(0.1f, 1.50f, 1.15f), new Vector3(0, 1.48f, 0), 38),
            new("hands", Rest, handEye, handTarget, 30, "LeftHand"),
            new("handsWave", (m, e) => PlayState(m, e, "Wave", 0.5f), new Vector3(0.1f, 0.04f, 0.55f), new Vector3(0, 0.06f, 0), 30, "RightHand"),
        ];
    }

    private static IEnumerable<Shot> HeadShots() =>
    [
        .. Turntable(new Vector3(0, 1.58f, 1.2f), new Vector3(0, 1.57f, 0), 22),
        .. FaceShots(),
        new("tongue", (m, e) =>
        {
            Expressions.Set(m, ("jawOpen", 0.45f));
            m.GetComponent<Animation>()!.Play("tongue");
            for (int i = 0; i < 40; i++) e.Step();
        }, FaceEye, FaceTarget, 24),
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
        var shots = avatar is "male" or "female" ? BodyShots(avatar) : HeadShots();

        var folder = Folder();
        var sheet = new PictureSheet(Cell, Cell, 5);
        foreach (var shot in shots)
        {
            var model = engine.Instantiate(bundle, entry);
            shot.Pose(model, engine);
            studio.Shadows = shot.Shadows;
            var origin = shot.Bone is null ? Vector3.Zero : NodeSearch.Named(model, shot.Bone).Position;
            var rgba = studio.Shoot(origin + shot.Eye, origin + shot.Target, shot.FieldOfView);
            ScreenCapture.WritePng(Path.Combine(folder, $"{avatar}_{shot.Label}.png"), Cell, Cell, rgba);
            sheet.Add(rgba);
            EngineObject.DestroyImmediate(model);
        }
        sheet.Write(Path.Combine(folder, $"{avatar}.png"));
        Assert.Empty(engine.Errors);
    }

    /// <summary>Every expression blend shape of the head at full weight, in coefficient order: TestResults/content/expressions.png,
    /// and how many pixels each changes against the neutral face: expressions.txt.</summary>
    /// <remarks>The shapes a face reads by at a glance change a good part of what a blink changes.</remarks>
    [SkippableFact]
    public void A_picture_of_every_expression_is_written_and_the_brow_wide_eye_and_sneer_shapes_read()
    {
        using var engine = ContentEngine.OnOpenGL(content);
        const int size = 256;
        var studio = new Studio(engine, size, size);
        var sheet = new PictureSheet(size, size, 8);
        byte[] Shoot(params (string, float)[] weights)
        {
            var model = engine.Instantiate(ContentTests.Head, "Head.glb");
            Assert.True(weights.Length == 0 || Expressions.Set(model, weights) > 0, string.Join(", ", weights));
            var rgba = studio.Shoot(new Vector3(0.12f, 1.645f, 0.62f), new Vector3(0, 1.64f, 0), 26);
            EngineObject.DestroyImmediate(model);
            return rgba;
        }
        var neutral = Shoot();
        var changed = new Dictionary<string, int>();
        foreach (var name in Face.ExpressionNames.All)
        {
            var rgba = Shoot((name, 1));
            sheet.Add(rgba);
            changed[name] = ChangedPixels(neutral, rgba);
        }
        sheet.Write(Path.Combine(Folder(), "expressions.png"));
        File.WriteAllLines(Path.Combine(Folder(), "expressions.txt"), changed.Select(c => $"{c.Key} {c.Value}"));
        Assert.Empty(engine.Errors);

        int blink = changed["eyeBlink_L"];
        foreach (var name in new[] { "browInnerUp", "eyeWide_L", "eyeWide_R", "noseSneer_L", "noseSneer_R" })
            Assert.True(changed[name] >= blink / 3, $"{name} changes {changed[name]} pixels, a blink {blink}");
    }

    private static int ChangedPixels(byte[] a, byte[] b)
    {
        int changed = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 24) changed++;
        return changed;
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
        sheet.Write(Path.Combine(Folder(), "framing.png"));
        Assert.Empty(engine.Errors);
    }

    /// <summary>Host head angles as a head role applies them: each of the three neck bones turns by a third, yaw and roll
    /// turned back.</summary>
    private static void HeadAngles(Node model, float angleX, float angleY, float angleZ)
    {
        foreach (var bone in new[] { "neckLower", "neckUpper", "head" })
            NodeSearch.Named(model, bone).LocalRotation = Quat.Euler(angleX / 3, angleY / -3, angleZ / -3);
    }

    /// <summary>Both eye bones scaled as the face shape "faceshape_eye_size" does at its ends (0 and 1).</summary>
    private static void EyeSize(Node model, float scale)
    {
        foreach (var bone in new[] { "eye_L", "eye_R" }) NodeSearch.Named(model, bone).LocalScale = new Vector3(scale);
    }

    /// <summary>The beard package's combiner layer on the face's skin materials, as the fragment combination lays it.</summary>
    private static void Beard(Node model, ContentEngine engine)
    {
        var entry = Directory.GetFiles(engine.Content.PathOf("packages/beard_full"), "*.bundle").Single();
        var shade = engine.Load<Texture2D>($"packages/beard_full/{Path.GetFileName(entry)}", "beard_shade.png");
        foreach (var material in NodeSearch.Named(model, "KAVO_Shape").GetComponent<SkinnedMeshRenderer>()!.Materials)
            if (material is not null && material.Name.Contains("Skin", StringComparison.Ordinal)) material.SetTexture("_BeardTex", shade);
    }

    private static void Turn(Node model, float pitch, float yaw, float roll)
    {
        var head = NodeSearch.Named(model, "head");
        head.LocalRotation = Quat.Euler(pitch, yaw, roll) * head.LocalRotation;
    }

    /// <summary>Puts each package's template under the model's node <paramref name="attachNode"/> (null: its root).</summary>
    private static void Dress(Node model, ContentEngine engine, string? attachNode, params string[] packages)
    {
        var parent = attachNode is null ? model : NodeSearch.Named(model, attachNode);
        foreach (var package in packages)
        {
            var entry = Directory.GetFiles(engine.Content.PathOf($"packages/{package}"), "*.bundle").Single();
            using var zip = System.IO.Compression.ZipFile.OpenRead(entry);
            var glb = zip.Entries.Single(e => e.FullName.EndsWith(".glb", StringComparison.Ordinal)).FullName;
            engine.Instantiate($"packages/{package}/{Path.GetFileName(entry)}", glb).SetParent(parent, keepWorld: false);
        }
    }

    private static void PlayState(Node model, ContentEngine engine, string state, float seconds)
    {
        var animator = model.GetComponent<Animator>()!;
        animator.Enabled = true;
        animator.Play(state);
        for (float t = 0; t < seconds; t += 0.04f) engine.Step();
    }

    private static string Folder()
    {
        var folder = Path.Combine(RepositoryRoot(), "TestResults", "content");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
