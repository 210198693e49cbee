using System.Numerics;
using Kavo.Engine;

namespace Kavo.Content.Tests.Support;

/// <summary>A camera into a render texture, a key light and ambient light of the test's own, for pictures of avatars.</summary>
public sealed class Studio
{
    private readonly ContentEngine _engine;
    private readonly Camera _camera;
    private readonly Light _light;

    public Studio(ContentEngine engine, int width, int height)
    {
        _engine = engine;
        Width = width;
        Height = height;
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.36f, 0.36f, 0.40f);
        RenderPipeline.settings.msaaQuality = 4;
        RenderPipeline.settings.supportsSoftShadows = true;
        // The skin shader mixes skin levels and make-up layers under this global keyword, which the avatar system's
        // texture combiners switch on for a role; these pictures have no avatar system.
        Shader.EnableKeyword("_USE_FRAG_COMBINE");
        var lightNode = new Node("studio light");
        // Down, into the picture, a little from the avatar's right: the face is lit from the front.
        lightNode.Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.55f, -0.75f)), Vector3.UnitY);
        _light = lightNode.AddComponent<Light>();
        _light.color = new Color(1f, 0.96f, 0.9f);
        _light.intensity = 0.8f;
        _light.shadows = LightShadows.Soft;
        var cameraNode = new Node("studio camera");
        _camera = cameraNode.AddComponent<Camera>();
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0.62f, 0.68f, 0.76f);
        _camera.nearClipPlane = 0.05f;
        _camera.farClipPlane = 20f;
        _camera.targetTexture = new RenderTexture(width, height, 24, name: "studio target");
    }

    /// <summary>Whether the key light casts (soft) shadows.</summary>
    public bool Shadows
    {
        get => _light.shadows != LightShadows.None;
        set => _light.shadows = value ? LightShadows.Soft : LightShadows.None;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Renders one frame from <paramref name="eye"/> towards <paramref name="target"/> and answers its pixels (rows top first).</summary>
    public byte[] Shoot(Vector3 eye, Vector3 target, float fieldOfView)
    {
        _camera.Node.Position = eye;
        _camera.Node.LookAt(target);
        _camera.fieldOfView = fieldOfView;
        _engine.Step();
        var rgba = new byte[Width * Height * 4];
        _engine.Engine.Graphics.Device.ReadPixels(_camera.targetTexture, 0, 0, 0, Width, Height, rgba);
        return rgba;
    }
}
