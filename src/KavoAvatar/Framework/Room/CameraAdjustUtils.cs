using System.Numerics;
using System.Runtime.CompilerServices;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Places a role's camera: centred on the role's face, with the export render texture attached.</summary>
/// <remarks>
/// An exported frame reaches the host turned by half a turn about the viewing axis, so the camera node is turned
/// once, when it first gets an export texture. Placing it again (a size change) swaps the texture for one of the
/// new size, releases the old one and keeps the turn. Main thread only.
/// </remarks>
public static class CameraAdjustUtils
{
    public const string TAG = "CameraAdjustUtils";

    /// <summary>Depth bits of an export texture.</summary>
    public const int EXPORT_DEPTH_BITS = 16;

    private static readonly string[] FaceNodes = ["neckLower", "neckUpper", "CenterBrow", "head", "KAVO1", "rEar"];
    private static readonly string[] RequiredFaceNodes = ["neckLower", "CenterBrow", "head", "rEar", "KAVO1"];

    // What this class made: the export textures and the camera nodes it turned. Weak, so that they die with the scene.
    private static readonly ConditionalWeakTable<RenderTexture, object> s_exportTextures = new();
    private static readonly ConditionalWeakTable<Node, object> s_turnedCameraNodes = new();
    private static readonly object Marker = new();

    /// <summary>Centres the camera on the role and, when frames are exported, renders it into a new texture of the host's size.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Export is on and the size is not positive.</exception>
    public static Camera initPersonCenterCamera(Node cameraNode, Camera camera, Node personNode, int captureWidth, int captureHeight, bool exportTexture)
    {
        CentreOnFace(cameraNode, camera, personNode);
        KLog.d(TAG, "create camera set exportTexture: " + exportTexture);
        if (KEnv.ENABLE_EXPORT_ROLE_TEXTURE && exportTexture)
        {
            KLog.d(TAG, "create camera enable exportTexture: " + exportTexture);
            AttachExportTexture(cameraNode, camera, captureWidth, captureHeight);
        }
        KLog.d(TAG, "create camera finish, show ui, w: " + captureWidth + ", h: " + captureHeight + ", angle: " + camera.fieldOfView);
        return camera;
    }

    /// <summary>Places the camera for a size code: 60 gives the head framing, 20 a closer, lower one.</summary>
    public static void updateCameraPosition(Node cameraNode, Camera camera, int pos)
    {
        float t = (60 - pos) / 40f;
        var position = cameraNode.Position;
        cameraNode.Position = new Vector3(position.X, 1.73f + t * (1.68f - 1.73f), 1.4f + t * (1.0f - 1.4f));
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 2f;
    }

    /// <summary>True when <paramref name="cameraNode"/> carries the half-turn of an exporting camera.</summary>
    public static bool IsTurnedForExport(Node cameraNode) => s_turnedCameraNodes.TryGetValue(cameraNode, out _);

    /// <summary>Takes the camera's export texture away and releases it; textures this class did not make are left alone.</summary>
    public static void releaseExportTexture(Camera camera)
    {
        if (camera.targetTexture is not { } texture || !s_exportTextures.TryGetValue(texture, out _)) return;
        camera.targetTexture = null;
        s_exportTextures.Remove(texture);
        EngineObject.Destroy(texture);
    }

    private static void CentreOnFace(Node cameraNode, Camera camera, Node personNode)
    {
        var finder = new NodeFinder(personNode);
        var found = FaceNodes.ToDictionary(name => name, name => finder.findNode(name));
        var missing = RequiredFaceNodes.Where(name => found[name] is null).ToArray();
        if (missing.Length > 0)
        {
            KLog.d(TAG, "create camera exp: face nodes not found: " + string.Join(", ", missing));
            return;
        }
        var position = cameraNode.Position;
        cameraNode.Position = new Vector3(found["KAVO1"]!.Position.X, position.Y, position.Z);
        KLog.d(TAG, "cameraNode x: " + cameraNode.Position.X + ";cameraNode y: " + position.Y + ";cameraNode z: " + position.Z);
    }

    private static void AttachExportTexture(Node cameraNode, Camera camera, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"export texture size {width}x{height} is not positive");
        var texture = new RenderTexture(width, height, EXPORT_DEPTH_BITS, TextureFormat.RGBA32, "RoleExport " + width + "x" + height);
        s_exportTextures.Add(texture, Marker);
        releaseExportTexture(camera);
        camera.targetTexture = texture;
        // The frame the host receives is anti-aliased by a pass after the camera's, before its handle is reported; a preset
        // that multisamples takes its place.
        camera.antialiasing = AntialiasingMode.Fxaa;
        KLog.d(TAG, "create camera export texture " + width + "x" + height + ", anti-aliasing: " + camera.antialiasing);
        if (IsTurnedForExport(cameraNode)) return;
        cameraNode.LocalRotation *= Quat.Euler(0f, 0f, 180f);
        s_turnedCameraNodes.Add(cameraNode, Marker);
    }
}
