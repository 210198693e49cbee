namespace Kavo.Engine;

/// <summary>Whether a light casts shadows and how they are filtered.</summary>
public enum LightShadows
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
