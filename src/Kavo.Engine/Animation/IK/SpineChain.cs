using System.Numerics;

namespace Kavo.Engine;

/// <summary>The bones from the spine up to the neck, turned together so that the head comes onto a goal.</summary>
/// <remarks>
/// Each bone, from the lowest, takes an equal share of the turn that is still needed, so the bend spreads over the back
/// instead of folding at one joint; after one pass the head lies on the line from the top bone to the goal. A goal the
/// stiff back cannot reach is pointed at. Only rotations change, so the lengths stay.
/// </remarks>
internal sealed class SpineChain(Node[] bones, Node head)
{
    /// <summary>The head bone, which the goal is for.</summary>
    public Node End => head;

    /// <summary>Distance from the lowest bone to the head (world) when the chain was made.</summary>
    public float Length { get; } = bones.Length == 0 ? 0f : Vector3.Distance(bones[0].Position, head.Position);

    /// <summary>Turns the bones so that the head reaches (or points at) <paramref name="goal"/>, then gives the head
    /// <paramref name="headRotation"/>.</summary>
    public void Solve(Vector3 goal, Quaternion headRotation)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var pivot = bones[i].Position;
            var turn = Quat.FromToRotation(head.Position - pivot, goal - pivot);
            var share = Quat.Slerp(Quaternion.Identity, turn, 1f / (bones.Length - i));
            bones[i].Rotation = Quaternion.Normalize(share * bones[i].Rotation);
        }
        head.Rotation = headRotation;
    }
}
