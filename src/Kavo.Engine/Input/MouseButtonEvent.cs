using System.Numerics;

namespace Kavo.Engine;

/// <summary>A mouse button going down or up (0 left, 1 right, 2 middle) at a position in pixels of display 0.</summary>
public readonly record struct MouseButtonEvent(int Button, bool Down, Vector2 Position);
