/*
 * Draws generated meshes to PNG files for a person to look at; nothing is asserted about the
 * pictures. FacePreview builds the face in memory and applies morph weights itself, while
 * ModelPreview reads finished GLB entries from bundles on disk. Both feed their triangles to a
 * SoftwareRenderer, a new one per picture because its image and depth buffer accumulate. Without
 * the environment variables the tests return early and pass.
 */
using System.Numerics;
using Kavo.Content.Face;

namespace Kavo.Content.Tests.Support;

/// <summary>Writes preview pictures of the generated meshes when KAVO_PREVIEW_DIR is set; otherwise does nothing.</summary>
public sealed class PreviewTests
{
    [Fact]
    public void FacePreview()
    {
        var dir = Environment.GetEnvironmentVariable("KAVO_PREVIEW_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var face = new FaceMesh();
        // Has to run before the loop below, which looks the morphs up by name.
        new FaceExpressions(face).AddAll();
        var mesh = face.Mesh;
        foreach (var (label, weights) in new (string, (string, float)[])[]
        {
            ("neutral", []),
            ("smile", [("mouthSmile_L", 1), ("mouthSmile_R", 1), ("cheekSquint_L", 0.5f), ("cheekSquint_R", 0.5f)]),
            ("jaw", [("jawOpen", 1)]),
            ("blink", [("eyeBlink_L", 1), ("eyeBlink_R", 1)]),
            ("mix", [("jawOpen", 0.5f), ("browInnerUp", 1), ("eyeWide_L", 1), ("eyeWide_R", 1), ("mouthFunnel", 0.6f)]),
        })
        {
            // Fresh copies for each expression: the loop adds to them in place, and one expression
            // must not leak into the next.
            var pos = mesh.Positions.ToArray();
            var nrm = mesh.Normals.ToArray();
            foreach (var (name, w) in weights)
            {
                // First throws on an unknown name, so a renamed morph fails the test instead of
                // drawing a neutral face.
                var m = mesh.Morphs.First(t => t.Name == name);
                for (int i = 0; i < pos.Length; i++)
                {
                    pos[i] += m.Positions[i] * w;
                    // The sum is not of unit length any more; the renderer normalises the
                    // interpolated normal at each pixel.
                    nrm[i] += m.Normals[i] * w;
                }
            }
            // Both eyes are about 0.45 from the target (side: √(0.35² + 0.28²) = 0.448), so the
            // face has the same size in both pictures.
            foreach (var view in new[] { ("front", new Vector3(0, 1.64f, 0.45f)), ("side", new Vector3(0.35f, 1.64f, 0.28f)) })
            {
                var r = new SoftwareRenderer(512, 512, view.Item2, new Vector3(0, 1.625f, 0.0f), 32);
                foreach (var sub in mesh.SubMeshes)
                {
                    var color = sub.Material == FaceMesh.MouthMaterial ? new Vector4(0.35f, 0.08f, 0.1f, 1)
                        : sub.Material == FaceMesh.BeardMaterial ? new Vector4(0.85f, 0.66f, 0.56f, 1) : new Vector4(0.93f, 0.74f, 0.63f, 1);
                    r.Draw(pos, nrm, mesh.UVs, sub.Indices, _ => color);
                }
                // The eyeballs share the face's depth buffer, so closed lids in front of them hide
                // them although they are drawn last.
                DrawEyes(r);
                File.WriteAllBytes(Path.Combine(dir, $"face_{label}_{view.Item1}.png"), r.Image.ToPng());
            }
        }
    }

    private static void DrawEyes(SoftwareRenderer r)
    {
        foreach (var left in new[] { true, false })
        {
            var c = HeadLayout.EyeCenter(left);
            var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
            const int n = 16;
            for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                // Latitude runs from -90° to 90° and longitude once round, with 0 facing +Z. The
                // columns j = 0 and j = n coincide, which closes the sphere without wrapping
                // indices.
                float lat = MathF.PI * i / n - MathF.PI / 2, lon = 2 * MathF.PI * j / n;
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                // U serves as a flag, not a texture coordinate: 1 within about 21.6° of +Z (cos =
                // 0.93), else 0. The albedo function below cuts the interpolated flag at 0.5 to
                // get a dark disc on a white ball.
                pos.Add(c + d * HeadLayout.EyeRadius); nrm.Add(d); uv.Add(new Vector2(d.Z > 0.93f ? 1 : 0, 0));
            }
            for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // A row has n + 1 = 17 vertices: for i = 1, j = 2 the quad's corners are 19, 20,
                // 37 and 36, split into two triangles.
                int a = i * (n + 1) + j;
                idx.AddRange([a, a + 1, a + n + 2, a, a + n + 2, a + n + 1]);
            }
            r.Draw(pos, nrm, uv, idx, t => t.X > 0.5f ? new Vector4(0.15f, 0.25f, 0.45f, 1) : new Vector4(0.95f, 0.95f, 0.95f, 1), cullBack: false);
        }
    }
}

/// <summary>Pictures of whole generated models in their rest pose (KAVO_PREVIEW_DIR and KAVO_PREVIEW_CONTENT set).</summary>
public sealed class ModelPreviewTests
{
    [Fact]
    public void ModelPreview()
    {
        var dir = Environment.GetEnvironmentVariable("KAVO_PREVIEW_DIR");
        var content = Environment.GetEnvironmentVariable("KAVO_PREVIEW_CONTENT");
        // Both variables are needed: one names the output directory, the other the root of the
        // generated content.
        if (string.IsNullOrEmpty(dir) || string.IsNullOrEmpty(content)) return;
        foreach (var (bundle, entry, eye, target, fov) in new[]
        {
            ("avatars/body/kavo_body_male.bundle", "Body.glb", new Vector3(0, 1.0f, 4.2f), new Vector3(0, 0.9f, 0), 28f),
            ("avatars/body/kavo_body_female.bundle", "Body.glb", new Vector3(0, 1.0f, 4.2f), new Vector3(0, 0.9f, 0), 28f),
            ("avatars/head/kavo_head.bundle", "Head.glb", new Vector3(0.15f, 1.64f, 0.9f), new Vector3(0, 1.60f, 0), 24f),
        })
        {
            using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(content, bundle));
            using var stream = zip.GetEntry(entry)!.Open();
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(memory.ToArray());
            var r = new SoftwareRenderer(512, 512, eye, target, fov);
            foreach (var node in model.LogicalNodes.Where(n => n.Mesh is not null))
            {
                // By the glTF rules a skinned mesh ignores its own node's transform, so only
                // unskinned meshes take the node's world matrix. Joints are not applied either,
                // which leaves the vertices in the pose they are stored in.
                var world = node.Skin is null ? node.WorldMatrix : Matrix4x4.Identity;
                foreach (var p in node.Mesh.Primitives)
                {
                    var pos = p.GetVertexAccessor("POSITION").AsVector3Array().Select(v => Vector3.Transform(v, world)).ToList();
                    var nrm = p.GetVertexAccessor("NORMAL").AsVector3Array().Select(v => Vector3.Normalize(Vector3.TransformNormal(v, world))).ToList();
                    // The colour function ignores the UVs, but Draw interpolates them for each
                    // visible pixel and needs one per vertex.
                    var uv = p.GetVertexAccessor("TEXCOORD_0").AsVector2Array().ToList();
                    var c = p.Material.FindChannel("BaseColor")!.Value.Color;
                    // Textures are not sampled: the material name picks a flat skin or hair
                    // colour, and other materials keep their base colour factor. Skin is tested
                    // first, so it wins if a name holds both words.
                    var color = p.Material.Name.Contains("Skin") || p.Material.Name is "Torso" or "KAVO_Arm_Shader_01" or "KAVO_Legs_Shader_01"
                        ? new Vector4(0.93f, 0.75f, 0.63f, 1) : p.Material.Name.Contains("Hair") ? new Vector4(0.3f, 0.2f, 0.12f, 1) : c;
                    r.Draw(pos, nrm, uv, p.GetIndices().Select(i => (int)i).ToList(), _ => color);
                }
            }
            File.WriteAllBytes(Path.Combine(dir, Path.GetFileNameWithoutExtension(bundle) + ".png"), r.Image.ToPng());
        }
    }
}
