using System.Numerics;

namespace Kavo.Content.Avatars;

/// <summary>The colours that make one avatar's head: iris, brows, lips, hair, beard and skin tint.</summary>
internal sealed record HeadLook(Vector3 Iris, Vector3 Brow, Vector3 Lip, Vector3 Hair, Vector3 Beard, Vector3 SkinTint, bool Bearded);
