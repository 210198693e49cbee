/*
 * Assembles the nodes and components that rendering tests need, so that a test states only what
 * matters to it. Each object gets a new node with its component configured on it, and the
 * component is returned for further changes. A camera draws into its own square texture, which a
 * test reads back through targetTexture after stepping the engine. Layers given to mesh objects
 * work together with the culling mask given to cameras.
 */
using System.Numerics;

namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>Builds small scenes in code: cameras with render textures, lights, renderers.</summary>
public static class SceneBuilder
{
    public static readonly Color Background = new(0.1f, 0.2f, 0.3f, 1f);

    /// <summary>A camera at <paramref name="position"/> looking along +Z into a new render texture.</summary>
    public static Camera Camera(string name, Vector3 position, int size = 64, int mask = -1, float depth = 0f, bool orthographic = false, float orthographicSize = 1f)
    {
        var node = new Node(name) { LocalPosition = position };
        var camera = node.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        // The default mask of -1 has all bits set, so no layer is culled.
        camera.cullingMask = mask;
        camera.depth = depth;
        camera.orthographic = orthographic;
        camera.orthographicSize = orthographicSize;
        camera.fieldOfView = 40f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 100f;
        camera.targetTexture = new RenderTexture(size, size, 24, name: name + " target");
        return camera;
    }

    /// <summary>A directional light travelling along <paramref name="direction"/>.</summary>
    public static Light Light(Vector3 direction, Color color, LightShadows shadows = LightShadows.None)
    {
        var node = new Node("light");
        // The up vector must not be parallel to the direction, or the rotation is undefined. A
        // light pointing straight down, (0, -1, 0), therefore uses Z as up. The 0.99 limit assumes
        // a direction of unit length.
        node.Rotation = Quat.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var light = node.AddComponent<Light>();
        light.color = color;
        light.shadows = shadows;
        return light;
    }

    public static MeshRenderer MeshObject(string name, Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var node = new Node(name) { LocalPosition = position, Layer = layer };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    public static Material Material(string shader, Color color, Texture? texture = null)
    {
        // The shader name must be one that Find knows, since a null result is not handled here.
        var material = new Material(Kavo.Engine.Shader.Find(shader)!, shader + " material") { Color = color };
        // Without a texture the material keeps whatever main texture it starts with.
        if (texture is not null) material.MainTexture = texture;
        return material;
    }

    /// <summary>Flat black ambient, so lit colours are exactly light × albedo × cos.</summary>
    public static void NoAmbient()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = Color.Black;
    }
}
