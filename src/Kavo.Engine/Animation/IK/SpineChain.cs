using System.Numerics;

namespace Kavo.Engine;

/// <summary>The bones from the spine up to the neck, turned together so that the head comes onto a goal.</summary>
/// <remarks>
/// Each bone, from the lowest, takes an equal share of the turn that is still needed, so the bend spreads over the back
/// instead of folding at one joint; after one pass the head lies on the line from the top bone to the goal. A goal the
/// stiff back cannot reach is pointed at; a few passes from the top down bring a reachable one within a thousandth of the
/// back's length.
/// Only rotations change, so the lengths stay.
/// </remarks>
internal sealed class SpineChain(Node[] bones, Node head)
{
    private const int MaxPasses = 3;

    // Close enough, as a fraction of the chain's length.
    private const float Tolerance = 1e-3f;

    /// <summary>The head bone, which the goal is for.</summary>
    public Node End => head;

    /// <summary>Distance from the lowest bone to the head (world) when the chain was made.</summary>
    public float Length { get; } = bones.Length == 0 ? 0f : Vector3.Distance(bones[0].Position, head.Position);

    /// <summary>Turns the bones so that the head reaches (or points at) <paramref name="goal"/>, then gives the head
    /// <paramref name="headRotation"/>.</summary>
    public void Solve(Vector3 goal, Quaternion headRotation)
    {
        for (int i = 0; i < bones.Length; i++) Turn(bones[i], goal, 1f / (bones.Length - i));
        // What the shares' pivots left over is small: turning from the top down takes it out without folding the back.
        float tolerance = Tolerance * Length;
        for (int pass = 0; pass < MaxPasses && Vector3.DistanceSquared(head.Position, goal) > tolerance * tolerance; pass++)
            for (int i = bones.Length - 1; i >= 0; i--) Turn(bones[i], goal, 1f);
        head.Rotation = headRotation;
    }

    // Turns the bone about its own place by the share of the turn that brings the head's direction onto the goal's.
    private void Turn(Node bone, Vector3 goal, float share)
    {
        var pivot = bone.Position;
        var turn = Quat.FromToRotation(head.Position - pivot, goal - pivot);
        if (share < 1f) turn = Quat.Slerp(Quaternion.Identity, turn, share);
        bone.Rotation = Quaternion.Normalize(turn * bone.Rotation);
    }
}
