using System.Numerics;

namespace Kavo.Engine;

/// <summary>Renders the layers of its culling mask into a render texture or a display.</summary>
/// <remarks>
/// The camera looks down its node's +Z with +Y up. Enabled cameras render every frame in ascending
/// <see cref="depth"/>; after each one the render pipeline raises its end-of-camera event and then
/// <see cref="PostRender"/>. The public fields are the serialised state that models set by name.
/// </remarks>
public sealed partial class Camera : Behaviour
{
    /// <summary>Height of the sensor that <see cref="FocalLength"/> refers to, in millimetres (the full-frame standard).</summary>
    public const float SensorHeight = 24f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>Render order; lower depths render first.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Layer bits the camera draws (bit n = layer n); -1 draws every layer.</summary>
    public int cullingMask = -1;

    public bool orthographic;

    /// <summary>Half the vertical size of the view in orthographic mode.</summary>
    public float orthographicSize = 5f;

    /// <summary>Render texture to draw into; none draws into <see cref="targetDisplay"/>.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Display the camera draws into when it has no target texture (0 is the main window).</summary>
    public int targetDisplay;

    /// <summary>Part of the target drawn into, in normalised coordinates (x, y from the top-left, width, height).</summary>
    public Vector4 rect = new(0f, 0f, 1f, 1f);

    /// <summary>Post-process anti-aliasing of the finished picture, applied when the pipeline does not multisample.</summary>
    public AntialiasingMode antialiasing;

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.00001f, 179f);
    }

    /// <summary>Focal length in millimetres for the vertical field of view on a 24 mm high sensor.</summary>
    public float FocalLength
    {
        get => SensorHeight * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        set => FieldOfView = 2f * MathF.Atan(SensorHeight * 0.5f / MathF.Max(value, 1e-4f)) * Mathf.Rad2Deg;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set => targetTexture = value;
    }

    public int TargetDisplay
    {
        get => targetDisplay;
        set => targetDisplay = value;
    }

    /// <summary>True when the camera draws the layer (0..31).</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>World-to-camera matrix (row vectors): the inverse of the node's position and rotation, scale ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera-to-clip matrix for a target of <paramref name="aspect"/> (width / height); clip z runs -1..1 from near to far.</summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float near = MathF.Max(nearClipPlane, 1e-5f);
        float far = MathF.Max(farClipPlane, near * 1.0001f);
        return orthographic
            ? Projection.Orthographic(orthographicSize, aspect, near, far)
            : Projection.Perspective(fieldOfView, aspect, near, far);
    }

    /// <summary>Aspect of what the camera renders into (width / height).</summary>
    public float Aspect
    {
        get
        {
            var (width, height) = OwnerEngine?.Graphics.GetTargetSize(this) ?? (1, 1);
            float w = width * MathF.Max(rect.Z, 0f), h = height * MathF.Max(rect.W, 0f);
            return h > 0f && w > 0f ? w / h : 1f;
        }
    }

    /// <summary>Raised after each camera rendered, after the pipeline's end-of-camera event (current engine).</summary>
    public static event Action<Camera>? PostRender
    {
        add => CurrentGraphics.PostRender += value;
        remove => CurrentGraphics.PostRender -= value;
    }

    /// <summary>The enabled cameras of the current engine in render order.</summary>
    public static IReadOnlyList<Camera> AllCameras => CurrentGraphics.CamerasInOrder();

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var camera in CurrentGraphics.CamerasInOrder())
                if (camera.Node.Tag == "MainCamera") return camera;
            return null;
        }
    }

    private static RenderSystem CurrentGraphics =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics;

    protected override void OnEnable() => OwnerEngine?.Graphics.AddCamera(this);

    protected override void OnDisable() => OwnerEngine?.Graphics.RemoveCamera(this);
}
