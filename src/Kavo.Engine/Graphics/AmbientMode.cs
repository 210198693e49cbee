namespace Kavo.Engine;

/// <summary>Where the ambient light comes from.</summary>
public enum AmbientMode
{
    /// <summary>From the sky box: its "_Color" when it has one, else <see cref="RenderSettings.ambientLight"/>.</summary>
    Skybox = 0,

    /// <summary>The flat colour <see cref="RenderSettings.ambientLight"/>.</summary>
    Flat = 3,
}
