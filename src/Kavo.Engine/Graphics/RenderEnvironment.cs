namespace Kavo.Engine;

/// <summary>An engine's scene lighting switches: sky box, ambient light and reflection source.</summary>
public sealed class RenderEnvironment
{
    /// <summary>Material drawn behind everything by cameras that clear to the sky box; none clears to the background colour.</summary>
    public Material? Skybox { get; set; }

    public AmbientMode AmbientMode { get; set; } = AmbientMode.Skybox;

    public Color AmbientLight { get; set; } = new(0.21f, 0.23f, 0.26f);

    public float AmbientIntensity { get; set; } = 1f;

    public DefaultReflectionMode DefaultReflectionMode { get; set; } = DefaultReflectionMode.Skybox;

    public Texture? CustomReflection { get; set; }

    /// <summary>The ambient colour the renderer uses.</summary>
    public Color EffectiveAmbient
    {
        get
        {
            var color = AmbientMode == AmbientMode.Skybox && Skybox is { IsAlive: true } sky && sky.Vectors.ContainsKey("_Color")
                ? sky.GetColor("_Color")
                : AmbientLight;
            return color * AmbientIntensity;
        }
    }
}
