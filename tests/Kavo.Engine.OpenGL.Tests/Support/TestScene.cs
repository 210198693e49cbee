/*
 * Sets up one scene that exercises skinning, blend shapes, texturing, soft shadows and
 * multisampling together. Build sets the ambient light and pipeline settings, adds the light and
 * floor, then hangs a three-bone chain under the tube's node and attaches the mesh from Tube with
 * the texture from Checker. The bones' rest positions in Build and the weights and bind poses in
 * Tube share a spacing of 0.7 and must change together. Build returns the tube's renderer and the
 * camera, and leaves the camera's target texture to the caller.
 */
using System.Numerics;

namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>The graphics test scene: a lit, textured tube skinned on three bones and bent, with a bulge blend shape, casting a shadow on a floor.</summary>
public static class TestScene
{
    public static (SkinnedMeshRenderer Tube, Camera Camera) Build()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.25f, 0.27f, 0.32f);
        RenderPipeline.settings.msaaQuality = 4;
        RenderPipeline.settings.supportsSoftShadows = true;
        SceneBuilder.Light(Vector3.Normalize(new Vector3(0.5f, -1f, 0.6f)), new Color(1f, 0.95f, 0.85f), LightShadows.Soft);

        var floor = SceneBuilder.MeshObject("floor", Shapes.Cube(), SceneBuilder.Material("Kavo/Lit", new Color(0.7f, 0.7f, 0.72f)), new Vector3(0, -0.05f, 0));
        // The unit cube becomes a slab 0.1 thick; centred at y = -0.05, its top lies at y = 0,
        // where the tube begins.
        floor.Node.LocalScale = new Vector3(6f, 0.1f, 6f);

        var root = new Node("tube") { LocalPosition = new Vector3(0, 0, 0) };
        var bones = new Node[3];
        // Each bone is a child of the one before, so local offsets of 0, 0.7 and 0.7 put them at
        // heights 0, 0.7 and 1.4, and turning bone 1 also carries bone 2 along.
        for (int i = 0; i < bones.Length; i++)
            bones[i] = new Node("bone" + i, i == 0 ? root : bones[i - 1]) { LocalPosition = new Vector3(0, i == 0 ? 0 : 0.7f, 0) };
        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = Tube(0.3f, 2.1f, 32, 24);
        renderer.Bones = bones;
        renderer.RootBone = bones[0];
        renderer.SharedMaterial = SceneBuilder.Material("Kavo/Lit", new Color(1f, 0.85f, 0.75f), Checker(64, 8));
        // The bend is applied to the bones only; the mesh stays straight and its bind poses
        // describe the unbent chain.
        bones[1].LocalRotation = Quat.Euler(0, 0, -25);
        bones[2].LocalRotation = Quat.Euler(20, 0, -30);
        // 100 is the weight of the shape's only frame, so the bulge shows in full.
        renderer.SetBlendShapeWeight(0, 100f);

        var cameraNode = new Node("camera") { LocalPosition = new Vector3(0.6f, 1.5f, -3.6f) };
        cameraNode.LookAt(new Vector3(0.3f, 0.9f, 0));
        var camera = cameraNode.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.55f, 0.68f, 0.85f);
        camera.fieldOfView = 45f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 50f;
        return (renderer, camera);
    }

    /// <summary>An orange and cream checker texture, rows top first.</summary>
    public static Texture2D Checker(int size, int cells)
    {
        var texture = new Texture2D(size, size, name: "checker");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? new Color(0.95f, 0.55f, 0.2f) : new Color(0.98f, 0.95f, 0.88f));
        texture.Apply();
        return texture;
    }

    /// <summary>An open tube along +Y, skinned to bones at y = 0, 0.7, 1.4, with a "bulge" blend shape around its middle.</summary>
    public static Mesh Tube(float radius, float height, int segments, int rings)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var counts = new List<byte>();
        var weights = new List<BoneWeight1>();
        var bulge = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float y = height * r / rings;
            // The last vertex of a ring repeats the position of the first with its own u, so the
            // texture runs on to u = 2 instead of winding back across the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                vertices.Add(n * radius + new Vector3(0, y, 0));
                normals.Add(n);
                uv.Add(new Vector2(s / (float)segments * 2f, 1f - y / height));
                float bone = Math.Clamp(y / 0.7f, 0f, 2f);
                // Capped at 1 so that lower + 1 is still a valid bone. At y = 1.05 bones 1 and 2
                // get 0.5 each; at y = 2.1 the clamped value 2 gives bone 1 weight 0 and bone 2
                // weight 1.
                int lower = Math.Min((int)bone, 1);
                float t = bone - lower;
                counts.Add(2);
                weights.Add(new BoneWeight1(lower, 1f - t));
                weights.Add(new BoneWeight1(lower + 1, t));
                // Falls from 1 at y = 1 to 0 at a distance of 0.45. The lower limit of 0 matters
                // because the value is squared below, and a negative one would bulge again further
                // out. Halfway, at y = 1.225, the push is 0.18 × 0.25 = 0.045.
                float around = MathF.Max(0f, 1f - MathF.Abs(y - 1.0f) / 0.45f);
                bulge.Add(n * 0.18f * around * around);
            }
        }
        var triangles = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // Outward faces wind clockwise seen from outside: Cross(b - a, c - a) points out of the tube.
                AddFacing(triangles, vertices, a, b, d, normals[a]);
                AddFacing(triangles, vertices, a, d, c, normals[a]);
            }
        }
        var mesh = new Mesh("tube") { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.UV = uv.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateTangents();
        mesh.SetBoneWeights(counts.ToArray(), weights.ToArray());
        // Each matrix undoes the rest position of its bone, moving vertices into the bone's space;
        // the order matches the bone indices in the weights.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -0.7f, 0), Matrix4x4.CreateTranslation(0, -1.4f, 0)];
        mesh.AddBlendShapeFrame("bulge", 100f, bulge.ToArray(), null, null);
        return mesh;
    }

    /// <summary>
    /// Adds the triangle with b and c swapped if its cross product points against the outward
    /// normal. In Tube at angle 0 the ring runs along +Z and the next ring lies along +Y, so Z × Y
    /// = -X opposes the normal +X and the swap happens.
    /// </summary>
    private static void AddFacing(List<int> triangles, List<Vector3> vertices, int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, outward) >= 0) triangles.AddRange([a, b, c]);
        else triangles.AddRange([a, c, b]);
    }
}
