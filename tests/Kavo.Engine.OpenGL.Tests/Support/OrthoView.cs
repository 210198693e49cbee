using System.Numerics;

namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>Maps world XY to pixels of a square orthographic camera looking along +Z.</summary>
public readonly record struct OrthoView(Vector2 Center, float HalfSize, int Pixels)
{
    public (int X, int Y) ToPixel(float x, float y) =>
        ((int)((x - Center.X) / HalfSize * Pixels / 2f + Pixels / 2f), (int)(Pixels / 2f - (y - Center.Y) / HalfSize * Pixels / 2f));

    public Camera CreateCamera(string name, int mask = -1) =>
        SceneBuilder.Camera(name, new Vector3(Center, -5f), Pixels, mask, orthographic: true, orthographicSize: HalfSize);
}
