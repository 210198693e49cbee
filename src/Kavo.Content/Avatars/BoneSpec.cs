using System.Numerics;

namespace Kavo.Content.Avatars;

/// <summary>One bone of a skeleton: its name, its parent's name (none for the root) and its model-space position (glTF).</summary>
internal readonly record struct BoneSpec(string Name, string? Parent, Vector3 Position);
