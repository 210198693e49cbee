using System.Numerics;
using System.Text.Json.Nodes;
using Kavo.Content.Tests.Support;
using Kavo.Engine;
using Schema = SharpGLTF.Schema2;

namespace Kavo.Content.Tests.Loading;

/// <summary>What later features will rely on the sample avatars for: the beard's sub-mesh and fur, the glasses' target,
/// the face-only camera framing, mouth parts that move with the jaw, and garments that fit the body they are made for.</summary>
[Collection(ContentCollection.Name)]
public sealed class AvatarFitTests(GeneratedContent content)
{
    public static TheoryData<string, string, bool> Avatars => new()
    {
        { ContentTests.Head, "Head.glb", false },
        { ContentTests.Male, "Body.glb", true },
        { ContentTests.Female, "Body.glb", false },
        { ContentTests.FaceOnly, "Face.glb", false },
    };

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_beard_shell_grows_on_the_beard_sub_mesh_of_every_avatar_and_only_a_bearded_one_has_its_noise(string bundle, string entry, bool bearded)
    {
        var root = Root(bundle, entry);
        var beard = Component(root, "BeardController");

        var source = Find(root, beard["BeardObj"]!["node"]!.GetValue<string>())!;
        int subMesh = beard["BeardSubMeshIndex"]!.GetValue<int>();
        Assert.Equal("Beard_Skin", source.Mesh.Primitives[subMesh].Material.Name);
        // Without a beard of its own no shell is built (nor drawn) until a beard package gives the noise.
        Assert.Equal(bearded, beard["FurNoise"] is not null);
        Assert.NotEmpty(content.Entry(bundle, "fur_noise.png"));
        Assert.NotEmpty(content.Entry(bundle, "fur_mask.png"));
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_glasses_target_starts_on_the_vertex_it_is_prepared_for_when_placed_under_the_attach_node(string bundle, string entry, bool _) =>
        AssertTargetStartsOnItsVertex(bundle, entry, "glasses_round", "Glasses_Round.glb", "Glasses", "GlassesTarget");

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_sticker_target_starts_on_the_cheek_vertex_it_is_prepared_for_when_placed_under_the_attach_node(string bundle, string entry, bool _) =>
        AssertTargetStartsOnItsVertex(bundle, entry, "sticker_star", "Sticker_Star.glb", "Sticker", "StickerTarget");

    private void AssertTargetStartsOnItsVertex(string bundle, string entry, string package, string template, string attachNode, string targetNode)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(bundle, entry);
        var part = engine.Instantiate($"packages/{package}/{package}.bundle", template);
        // As the make-up behaviour attaches a prefab: under the attach node, keeping its local placement.
        part.SetParent(NodeSearch.Named(model, attachNode), keepWorld: false);

        var targetTemplate = content.Model($"packages/{package}/{package}.bundle", template).LogicalNodes.Single(n => n.Name == targetNode);
        var prepared = Component(targetTemplate, "SkinAttachTarget");
        var face = NodeSearch.Named(model, "KAVO_Shape").GetComponent<SkinnedMeshRenderer>()!;
        var vertex = Vector3.Transform(face.SharedMesh!.Vertices[prepared["closestIndex"]!.GetValue<int>()], face.Node.LocalToWorldMatrix);
        var offset = Vec(prepared["closestIndexDirection"]!);

        var target = NodeSearch.Named(part, targetNode).Position;
        Assert.True(Vector3.Distance(vertex + offset, target) < 0.002f, $"the target starts at {target}, its vertex plus offset is at {vertex + offset}");
    }

    [Fact]
    public void Size_zero_of_the_face_only_camera_zoom_is_the_default_camera_framing()
    {
        using var engine = new ContentEngine(content);
        var role = Component(Root(ContentTests.FaceOnly, "Face.glb"), "ReziViridiComponent");
        var camera = EngineObject.Instantiate(Kavo.Engine.Resources.Load<Node>("framework/basic/prefabs/EmojiHeadCamera")!).GetComponent<Camera>()!;

        Assert.Equal(camera.Node.Position.Y, role["mCameraPostionY"]!.GetValue<float>(), 3);
        Assert.Equal(camera.FocalLength, role["mCameraForcalLength"]!.GetValue<float>(), 2);
    }

    /// <summary>Binders that reshape the raw coefficients as the face does (the plain binder passes them on unchanged).</summary>
    private static readonly string[] ReshapingBinders = ["ZadAduviDaravIdezer", "BodyBlendShapeBinder", "MaleBodyBlendShapeBinder", "FemaleBodyBlendShapeBinder"];

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Every_mesh_that_opens_with_the_jaw_takes_the_same_reshaped_jaw_weight_as_the_face(string bundle, string entry, bool _)
    {
        var model = content.Model(bundle, entry);
        var jawMeshes = model.LogicalNodes.Where(n => n.Mesh?.Extras?["targetNames"] is JsonArray names && names.Any(t => t!.GetValue<string>() == "jawOpen")).ToList();

        Assert.Contains(jawMeshes, n => n.Name == "KAVO_Teeth");
        Assert.Contains(jawMeshes, n => n.Name == "KAVO_Tongue");
        foreach (var node in jawMeshes)
        {
            var binder = Components(node).Select(c => c["type"]!.GetValue<string>()).Single(t => t.EndsWith("Binder") || t == "ZadAduviDaravIdezer");
            Assert.True(ReshapingBinders.Contains(binder), $"{node.Name} has a {binder}, which leaves jawOpen as it comes while the face reshapes it");
        }
    }

    /// <summary>Face-shape keys with a place on the face (glTF x and y at rest) and how far, at least, the key's value 1 moves
    /// the skin there; the last two numbers: a second place and how far it may move at most (the lips stay shut).</summary>
    public static TheoryData<string, float, float, float, float, float, float> FaceShapes => new()
    {
        { "faceshape_jaw_y", 0f, 1.536f, 0.004f, 0f, Face.HeadLayout.Mouth - 0.0055f, 0.001f },
        { "faceshape_nose_all_x", 0.0125f, 1.604f, 0.002f, 0f, 1.66f, 0.001f },
        { "faceshape_lip_upper_size_x", 0.019f, Face.HeadLayout.Mouth + 0.003f, 0.0015f, 0f, Face.HeadLayout.Mouth - 0.006f, 0.001f },
        { "faceshape_cheek_all_size_x", 0.050f, 1.592f, 0.003f, 0f, Face.HeadLayout.Mouth, 0.001f },
    };

    [Theory]
    [MemberData(nameof(FaceShapes))]
    public void A_face_shape_key_changes_the_face_where_it_says_and_leaves_the_rest(string key, float x, float y, float atLeast, float x2, float y2, float atMost)
    {
        using var engine = new ContentEngine(content);
        var model = engine.Instantiate(ContentTests.Head, "Head.glb");
        var face = NodeSearch.Named(model, "KAVO_Shape").GetComponent<SkinnedMeshRenderer>()!;
        var rest = new Mesh("rest");
        face.BakeMesh(rest);
        // The model's own table: per bone of the key, the local transform at value 1 (the last of three keyframes).
        foreach (var line in content.EntryText(ContentTests.Head, "FaceShape.txt").Split('\n'))
        {
            var fields = line.Split(' ');
            if (fields[0] != key) continue;
            var v = fields[2..].Select(f => float.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray()[20..30];
            var bone = NodeSearch.Named(model, fields[1]);
            bone.LocalPosition = new Vector3(v[0], v[1], v[2]);
            bone.LocalScale = new Vector3(v[3], v[4], v[5]);
            bone.LocalRotation = new Quaternion(v[6], v[7], v[8], v[9]);
        }
        var shaped = new Mesh("shaped");
        face.BakeMesh(shaped);

        // Engine x is glTF x negated; the skin in front, nearest to the place.
        float Moved(float px, float py)
        {
            int best = -1;
            for (int i = 0; i < rest.VertexCount; i++)
            {
                var p = rest.Vertices[i];
                if (p.Z < 0.04f) continue;
                if (best < 0 || Sq(p.X + px) + Sq(p.Y - py) < Sq(rest.Vertices[best].X + px) + Sq(rest.Vertices[best].Y - py)) best = i;
            }
            return Vector3.Distance(rest.Vertices[best], shaped.Vertices[best]);
        }
        Assert.True(Moved(x, y) >= atLeast, $"{key} moves ({x}, {y}) by {Moved(x, y) * 1000:0.0} mm");
        Assert.True(Moved(x2, y2) <= atMost, $"{key} moves ({x2}, {y2}) by {Moved(x2, y2) * 1000:0.0} mm");
    }

    private static float Sq(float v) => v * v;

    /// <summary>Each garment with the height range of its trunk part; a top's range ends above its hem, where the bottom takes over.</summary>
    public static TheoryData<string, string, string, float, float> Garments => new()
    {
        { ContentTests.Male, "cloth_top", "Top", 1.42f, 0.96f },
        { ContentTests.Male, "cloth_bottom", "Bottom", 0.98f, 0.825f },
        { ContentTests.Male, "cloth_tanktop", "TankTop", 1.38f, 0.96f },
        { ContentTests.Female, "cloth_top_female", "Top", 1.42f, 0.96f },
        { ContentTests.Female, "cloth_bottom_female", "Bottom", 0.98f, 0.825f },
        { ContentTests.Female, "cloth_tanktop_female", "TankTop", 1.38f, 0.96f },
    };

    [Theory]
    [MemberData(nameof(Garments))]
    public void A_garment_covers_the_underwear_of_the_body_it_is_made_for(string body, string package, string garment, float top, float bottom)
    {
        var underwear = Positions(content.Model(body, "Body.glb").LogicalNodes.Single(n => n.Name == "KAVO_Underwear"));
        var cloth = content.Model($"packages/{package}/{package}.bundle", garment + ".glb").LogicalNodes.Single(n => n.Name == garment + "_Mesh");
        var triangles = Triangles(cloth);

        // From the body's axis out through each underwear point of the garment's trunk: the garment must lie beyond it.
        var poking = underwear.Where(p => p.Y > bottom && p.Y < top).Where(p => !Covered(p, triangles)).ToList();

        Assert.True(poking.Count == 0, $"{poking.Count} underwear points lie outside {package}, for example {string.Join(", ", poking.Take(3))}");
    }

    private static bool Covered(Vector3 point, List<(Vector3 A, Vector3 B, Vector3 C)> triangles)
    {
        var axis = new Vector3(0, point.Y, -0.01f);
        var outward = point - axis;
        float reach = outward.Length();
        if (reach < 1e-4f) return true;
        var direction = outward / reach;
        foreach (var (a, b, c) in triangles)
        {
            if (MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > point.Y || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < point.Y) continue;
            // Half a millimetre of slack: where a garment's leg meets its trunk the surfaces cross the underwear's crease.
            if (Hit(axis, direction, a, b, c) is { } t && t > reach - 0.0005f) return true;
        }
        return false;
    }

    // Möller–Trumbore: distance along the ray to the triangle, or none.
    private static float? Hit(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(direction, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f) return null;
        var s = origin - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, ab);
        float v = Vector3.Dot(direction, q) / det;
        if (v < 0 || u + v > 1) return null;
        float t = Vector3.Dot(ac, q) / det;
        return t >= 0 ? t : null;
    }

    private static List<Vector3> Positions(Schema.Node node) =>
        node.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()).ToList();

    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Schema.Node node)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var primitive in node.Mesh.Primitives)
        {
            var positions = primitive.GetVertexAccessor("POSITION").AsVector3Array();
            foreach (var (a, b, c) in primitive.GetTriangleIndices()) list.Add((positions[a], positions[b], positions[c]));
        }
        return list;
    }

    private Schema.Node Root(string bundle, string entry) => content.Model(bundle, entry).DefaultScene.VisualChildren.Single();

    private static JsonObject Component(Schema.Node node, string type) => Components(node).Single(c => c["type"]!.GetValue<string>() == type);

    private static List<JsonObject> Components(Schema.Node node) =>
        node.Extras is JsonObject extras && extras["components"] is JsonArray list ? list.Select(c => c!.AsObject()).ToList() : [];

    // Component vectors are written in the engine's frame.
    private static Vector3 Vec(JsonNode node) => new(node[0]!.GetValue<float>(), node[1]!.GetValue<float>(), node[2]!.GetValue<float>());

    private static Schema.Node? Find(Schema.Node root, string path)
    {
        var node = root;
        foreach (var segment in path.Split('/'))
        {
            node = node.VisualChildren.FirstOrDefault(c => c.Name == segment);
            if (node is null) return null;
        }
        return node;
    }
}
