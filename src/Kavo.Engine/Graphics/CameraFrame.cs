using System.Numerics;

namespace Kavo.Engine;

/// <summary>Everything a device needs to render one camera; filled by the render system, reused per camera.</summary>
/// <remarks>Matrices are row-vector <see cref="Matrix4x4"/>; <see cref="Projection"/> maps into clip z -1..1 without a Y flip.</remarks>
public sealed class CameraFrame
{
    public Camera Camera { get; internal set; } = null!;

    /// <summary>Render texture to draw into, or none for <see cref="Display"/>.</summary>
    public RenderTexture? Target { get; internal set; }

    public int Display { get; internal set; }

    /// <summary>Drawn part of the target, normalised (x, y from the top-left, width, height).</summary>
    public Vector4 Viewport { get; internal set; }

    public CameraClearFlags Clear { get; internal set; }

    public Color Background { get; internal set; }

    /// <summary>Sky box material drawn behind everything when <see cref="Clear"/> is <see cref="CameraClearFlags.Skybox"/>.</summary>
    public Material? Skybox { get; internal set; }

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Vector3 Position { get; internal set; }

    public Vector3 Forward { get; internal set; }

    /// <summary>(t, sin t, cos t, delta t) of game time.</summary>
    public Vector4 Time { get; internal set; }

    public LightingState Lighting { get; internal set; }

    public ShadowSettings Shadows { get; internal set; }

    /// <summary>The camera's tile of the frame's shadow map (<see cref="RenderSystem.ShadowMap"/>); none when it samples no shadows.</summary>
    public ShadowTile? ShadowTile { get; internal set; }

    /// <summary>How the additional lights are drawn; <see cref="AdditionalLightsMode.Off"/> draws none.</summary>
    public AdditionalLightsMode AdditionalLightsMode { get; internal set; }

    /// <summary>The enabled lights besides the main light, at most <see cref="MaxAdditionalLights"/>; each draw names the ones that light it.</summary>
    public IReadOnlyList<AdditionalLight> AdditionalLights { get; internal set; } = [];

    /// <summary>Most additional lights one camera passes to the device.</summary>
    public const int MaxAdditionalLights = 16;

    /// <summary>Multisample count: 1, 2, 4 or 8.</summary>
    public int Msaa { get; internal set; } = 1;

    /// <summary>Post-process anti-aliasing; <see cref="AntialiasingMode.None"/> while <see cref="Msaa"/> is above 1.</summary>
    public AntialiasingMode Antialiasing { get; internal set; }

    /// <summary>Factor on the resolution the camera renders at before it is scaled into its target.</summary>
    public float RenderScale { get; internal set; } = 1f;

    /// <summary>Enabled global keywords.</summary>
    public IReadOnlySet<string> GlobalKeywords { get; internal set; } = new HashSet<string>();
}

/// <summary>The main light and the ambient term.</summary>
/// <param name="Direction">World direction the light travels (unit length).</param>
/// <param name="Color">Light colour × intensity; black without a light.</param>
public readonly record struct LightingState(Vector3 Direction, Vector3 Color, Vector3 Ambient);

/// <summary>How one camera samples the main light's shadow map; <see cref="Enabled"/> when it has a tile of it.</summary>
public readonly record struct ShadowSettings(bool Enabled, int Resolution, float Distance, float DepthBias, float NormalBias, bool Soft, float Strength);
