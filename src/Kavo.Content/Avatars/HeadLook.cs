using System.Numerics;

namespace Kavo.Content.Avatars;

/// <summary>What makes one avatar's head: colours of iris, brows, lips, hair, beard and skin tint, and how long its default hair hangs.</summary>
internal sealed record HeadLook(Vector3 Iris, Vector3 Brow, Vector3 Lip, Vector3 Hair, Vector3 Beard, Vector3 SkinTint, bool Bearded, float HairLength = 0);
