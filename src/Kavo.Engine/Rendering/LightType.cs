namespace Kavo.Engine;

/// <summary>Kind of light: directional lights shine everywhere, point and spot lights fade out within their range.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}
