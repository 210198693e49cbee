namespace Kavo.Engine;

/// <summary>Kind of light; the renderer lights with one directional light.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}
