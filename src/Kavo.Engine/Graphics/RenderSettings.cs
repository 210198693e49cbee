namespace Kavo.Engine;

/// <summary>The current engine's sky box, ambient light and reflection source.</summary>
public static class RenderSettings
{
    private static RenderEnvironment Environment =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics.Environment;

    /// <summary>Sky box material; none makes sky-box cameras clear to their background colour.</summary>
    public static Material? skybox
    {
        get => Environment.Skybox;
        set => Environment.Skybox = value;
    }

    public static AmbientMode ambientMode
    {
        get => Environment.AmbientMode;
        set => Environment.AmbientMode = value;
    }

    /// <summary>Flat ambient colour.</summary>
    public static Color ambientLight
    {
        get => Environment.AmbientLight;
        set => Environment.AmbientLight = value;
    }

    public static float ambientIntensity
    {
        get => Environment.AmbientIntensity;
        set => Environment.AmbientIntensity = value;
    }

    public static DefaultReflectionMode defaultReflectionMode
    {
        get => Environment.DefaultReflectionMode;
        set => Environment.DefaultReflectionMode = value;
    }

    public static Texture? customReflection
    {
        get => Environment.CustomReflection;
        set => Environment.CustomReflection = value;
    }
}
