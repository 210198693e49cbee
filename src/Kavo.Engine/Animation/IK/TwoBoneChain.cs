using System.Numerics;

namespace Kavo.Engine;

/// <summary>A limb of two bones (upper, lower) and its end bone, solved in closed form so that the end lands on a goal.</summary>
/// <remarks>
/// Only rotations change, so the bone lengths stay as they are. The bend plane comes from the limb's current bend; while
/// the limb is straight the last well-defined bend direction is used, kept in the frame of the body (the hips) so that it
/// turns with the body. A goal beyond reach leaves the limb just short of straight, pointing at the goal, so the middle
/// joint never flips at full extension.
/// </remarks>
internal sealed class TwoBoneChain
{
    // The longest reach as a fraction of the full length: a limb that is never fully straight keeps its bend plane.
    private const float MaxReach = 0.9999f;

    // A middle joint closer than this fraction of the upper length to the root-to-end line does not say which way it bends.
    private const float MinBend = 0.01f;

    private readonly Node _upper;
    private readonly Node _lower;
    private readonly Node _end;
    private readonly Node _body;
    private Vector3 _bendInBody;

    /// <param name="body">The node whose frame keeps the bend direction while the limb is straight (the hips).</param>
    /// <param name="restBend">The bend direction (world) to start from when the limb is straight now.</param>
    public TwoBoneChain(Node upper, Node lower, Node end, Node body, Vector3 restBend)
    {
        _upper = upper;
        _lower = lower;
        _end = end;
        _body = body;
        Length = Vector3.Distance(upper.Position, lower.Position) + Vector3.Distance(lower.Position, end.Position);
        var bend = CurrentBend(upper.Position, lower.Position, end.Position) ?? restBend;
        _bendInBody = Vector3.Transform(bend, Quaternion.Inverse(body.Rotation));
    }

    /// <summary>The end bone, which the goal is for.</summary>
    public Node End => _end;

    /// <summary>Upper plus lower length (world) when the chain was made.</summary>
    public float Length { get; }

    /// <summary>Turns the upper and lower bones so that the end reaches <paramref name="goal"/> (or points at it from full
    /// reach), then gives the end bone <paramref name="endRotation"/>.</summary>
    public void Solve(Vector3 goal, Quaternion endRotation)
    {
        Vector3 root = _upper.Position, middle = _lower.Position, end = _end.Position;
        float upperLength = Vector3.Distance(root, middle), lowerLength = Vector3.Distance(middle, end);
        var toGoal = goal - root;
        float distance = toGoal.Length();
        if (upperLength > 1e-6f && lowerLength > 1e-6f && distance > 1e-6f)
        {
            var direction = toGoal / distance;
            distance = Mathf.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f * Length, (upperLength + lowerLength) * MaxReach);
            var bend = BendTowards(root, middle, end, direction);
            float cosRoot = Mathf.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
            float sinRoot = MathF.Sqrt(MathF.Max(0f, 1f - cosRoot * cosRoot));
            var newMiddle = root + upperLength * (cosRoot * direction + sinRoot * bend);
            _upper.Rotation = Quaternion.Normalize(Quat.FromToRotation(middle - root, newMiddle - root) * _upper.Rotation);
            Vector3 middleNow = _lower.Position, endNow = _end.Position;
            _lower.Rotation = Quaternion.Normalize(Quat.FromToRotation(endNow - middleNow, root + direction * distance - middleNow) * _lower.Rotation);
        }
        _end.Rotation = endRotation;
    }

    // The unit bend direction for a limb about to point along direction: the current bend carried along with the swing
    // from the current root-to-end line onto the new one, or the remembered one while the limb is straight.
    private Vector3 BendTowards(Vector3 root, Vector3 middle, Vector3 end, Vector3 direction)
    {
        Vector3 bend;
        if (CurrentBend(root, middle, end) is { } current)
        {
            bend = current;
            _bendInBody = Vector3.Transform(current, Quaternion.Inverse(_body.Rotation));
        }
        else
        {
            bend = Vector3.Transform(_bendInBody, _body.Rotation);
        }
        bend = Vector3.Transform(bend, Quat.FromToRotation(end - root, direction));
        var axis = direction;
        Vec3.OrthoNormalize(ref axis, ref bend);
        return bend;
    }

    // Which way the middle joint sits off the root-to-end line, or none while the limb is (nearly) straight.
    private Vector3? CurrentBend(Vector3 root, Vector3 middle, Vector3 end)
    {
        var line = end - root;
        float lineLength = line.Length();
        var upper = middle - root;
        if (lineLength < 1e-6f) return null;
        line /= lineLength;
        var offset = upper - Vector3.Dot(upper, line) * line;
        float length = offset.Length();
        return length > MinBend * upper.Length() && length > 1e-7f ? offset / length : null;
    }
}
