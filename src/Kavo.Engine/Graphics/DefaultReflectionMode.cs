namespace Kavo.Engine;

/// <summary>Source of the default reflections; kept as a value (the built-in shaders have no reflections).</summary>
public enum DefaultReflectionMode
{
    Skybox = 0,
    Custom = 1,
}
