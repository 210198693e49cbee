namespace Kavo.Engine;

/// <summary>A light; the first enabled directional light is the main light and may cast a shadow map, the others are additional lights.</summary>
/// <remarks>The light travels along its node's +Z. The public fields are the serialised state that models set by name.</remarks>
public sealed class Light : Behaviour
{
    // Not "type": that member of a model's component entry names the component.
    public LightType lightType = LightType.Directional;

    public Color color = Color.White;

    public float intensity = 1f;

    public LightShadows shadows = LightShadows.None;

    /// <summary>How dark shadows are, 0..1.</summary>
    public float shadowStrength = 1f;

    /// <summary>Distance at which a point or spot light has faded to nothing.</summary>
    public float range = 10f;

    /// <summary>Full angle of a spot light's cone in degrees.</summary>
    public float spotAngle = 30f;

    public LightType Type
    {
        get => lightType;
        set => lightType = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    public LightShadows Shadows
    {
        get => shadows;
        set => shadows = value;
    }

    /// <summary>The lights of the current engine that are enabled on active nodes, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> AllLights =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics.Lights;

    protected override void OnEnable() => OwnerEngine?.Graphics.AddLight(this);

    protected override void OnDisable() => OwnerEngine?.Graphics.RemoveLight(this);
}
