using System.Numerics;

namespace Kavo.Engine;

/// <summary>One view of the main light's shadow map: a square tile of the map with the casters drawn into it.</summary>
/// <param name="LightViewProjection">World to the tile's clip space (orthographic along the light; z -1..1 over the tile's depth range).</param>
/// <param name="UvRect">The tile in the map's texture coordinates: (x min, y min, x max, y max).</param>
/// <param name="X">Left texel column of the tile.</param>
/// <param name="Y">First texel row of the tile.</param>
/// <param name="Size">Width and height of the tile in texels.</param>
/// <param name="TexelSize">World size of one texel of the tile.</param>
/// <param name="DepthBias">What a receiver's depth is moved towards the light before the comparison, in the tile's depth units (0..1).</param>
/// <param name="FirstCaster">Index of the tile's first draw in <see cref="ShadowMapFrame.Casters"/>.</param>
/// <param name="CasterCount">Number of the tile's draws.</param>
public readonly record struct ShadowTile(
    Matrix4x4 LightViewProjection,
    Vector4 UvRect,
    int X,
    int Y,
    int Size,
    float TexelSize,
    float DepthBias,
    int FirstCaster,
    int CasterCount);
