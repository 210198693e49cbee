using System.Numerics;
using Kavo.Engine;

namespace Kavo.Host.App;

/// <summary>The sample avatars side by side with a camera and light of the application's own, on display 0.</summary>
/// <remarks>Shown beneath the exported role frames, so a person sees the avatars move with what the host sends.</remarks>
internal static class PreviewScene
{
    private static readonly (string Kind, string Bundle, string Model)[] Avatars =
    [
        ("head", "avatars/head/kavo_head.bundle", "Head"),
        ("body_male", "avatars/body/kavo_body_male.bundle", "Body"),
        ("body_female", "avatars/body/kavo_body_female.bundle", "Body"),
        ("face", "avatars/face/kavo_face.bundle", "Face"),
    ];

    private const float Spacing = 0.35f;

    /// <summary>The part of display 0 right of the overlay's panel, as a camera rectangle (x, y, width, height).</summary>
    private static readonly Vector4 ViewRect = new(0.35f, 0f, 0.65f, 1f);

    /// <summary>Loads what it can of the sample avatars; a missing one is a warning, the rest still show.</summary>
    public static Node Build(string contentDirectory, PreviewFeed feed)
    {
        var root = new Node("Preview");
        var placed = new List<(Node Node, Bounds Bounds)>();
        int index = 0;
        foreach (var (kind, bundlePath, model) in Avatars)
        {
            var bundle = AssetBundle.LoadFromFile(Path.Combine(contentDirectory, bundlePath));
            var template = bundle?.LoadAsset<Node>(model);
            if (template is null)
            {
                Debug.LogWarning($"preview: no model '{model}' in '{bundlePath}'");
                continue;
            }
            var avatar = EngineObject.Instantiate(template, root);
            avatar.Name = "Preview " + kind;
            var preview = avatar.AddComponent<PreviewAvatar>();
            preview.Kind = kind;
            preview.Feed = feed;
            preview.IdleOffset = index++ * 1.7f;
            placed.Add((avatar, BoundsOf(avatar)));
        }
        Arrange(placed);
        AddCamera(root, placed);
        AddLight(root);
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.38f, 0.38f, 0.42f);
        return root;
    }

    // Side by side along x, feet on the floor, centred on the origin.
    private static void Arrange(List<(Node Node, Bounds Bounds)> placed)
    {
        float total = placed.Sum(p => p.Bounds.Size.X) + Spacing * Math.Max(0, placed.Count - 1);
        float x = -total / 2;
        for (int i = 0; i < placed.Count; i++)
        {
            var (node, bounds) = placed[i];
            float offset = x + bounds.Extents.X - bounds.Center.X;
            node.LocalPosition += new Vector3(offset, 0, -bounds.Center.Z);
            placed[i] = (node, BoundsOf(node));
            x += bounds.Size.X + Spacing;
        }
    }

    private static void AddCamera(Node root, List<(Node Node, Bounds Bounds)> placed)
    {
        var all = placed.Count == 0 ? new Bounds(new Vector3(0, 1, 0), Vector3.One) : placed.Select(p => p.Bounds).Aggregate(Union);
        const float fieldOfView = 30f;
        float aspect = ViewRect.Z * 16f / 9f;
        float halfHeight = MathF.Max(all.Extents.Y, all.Extents.X / aspect) * 1.1f;
        float distance = halfHeight / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) + all.Extents.Z;
        var node = new Node("Preview camera", root)
        {
            LocalPosition = all.Center + new Vector3(0, 0, distance),
            LocalRotation = Quat.LookRotation(-Vector3.UnitZ, Vector3.UnitY),
        };
        var camera = node.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = distance * 4;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.18f, 0.22f);
        camera.depth = -10;
        camera.rect = ViewRect;

        // The rest of the display is cleared by a camera that sees nothing.
        var backdrop = new Node("Preview backdrop", root).AddComponent<Camera>();
        backdrop.clearFlags = CameraClearFlags.SolidColor;
        backdrop.backgroundColor = camera.backgroundColor;
        backdrop.cullingMask = 0;
        backdrop.depth = -20;
    }

    private static void AddLight(Node root)
    {
        var node = new Node("Preview light", root) { LocalRotation = Quat.LookRotation(new Vector3(-0.3f, -0.6f, -1f), Vector3.UnitY) };
        var light = node.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 1.1f;
        light.shadows = LightShadows.Soft;

        // A cool fill from the front right: an additional light, so the graphics level shows in how it is drawn.
        var fillNode = new Node("Preview fill light", root) { LocalPosition = new Vector3(1.8f, 1.5f, 1.4f) };
        var fill = fillNode.AddComponent<Light>();
        fill.lightType = LightType.Point;
        fill.color = new Color(0.55f, 0.68f, 1f);
        fill.intensity = 0.7f;
        fill.range = 4.5f;
    }

    /// <summary>World bounds of every mesh below <paramref name="node"/> at rest.</summary>
    private static Bounds BoundsOf(Node node)
    {
        Bounds? total = null;
        foreach (var renderer in node.GetComponentsInChildren<Renderer>(includeInactive: false))
        {
            var mesh = renderer switch { SkinnedMeshRenderer s => s.SharedMesh, MeshRenderer m => m.SharedMesh, _ => null };
            if (mesh is null || mesh.VertexCount == 0) continue;
            var bounds = mesh.Bounds;
            var matrix = renderer is SkinnedMeshRenderer { RootBone: not null } ? node.LocalToWorldMatrix : renderer.Node.LocalToWorldMatrix;
            foreach (var corner in Corners(bounds))
            {
                var world = Vector3.Transform(corner, matrix);
                total = total is { } t ? t.Encapsulate(world) : new Bounds(world, Vector3.Zero);
            }
        }
        return total ?? new Bounds(node.Position + new Vector3(0, 0.9f, 0), new Vector3(0.3f, 0.9f, 0.2f));
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }

    private static Bounds Union(Bounds a, Bounds b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));
}
