namespace KavoAvatar;

/// <summary>One keyframe of a face-shape bone: local position, local scale and local rotation (quaternion x, y, z, w).</summary>
public sealed class OneBoneFrame(float targetPx, float targetPy, float targetPz, float targetSx, float targetSy, float targetSz,
    float targetRx, float targetRy, float targetRz, float targetRw)
{
    /// <summary>Numbers per keyframe in a bone table line.</summary>
    public const int VALUE_COUNT = 10;

    public readonly float targetPx = targetPx, targetPy = targetPy, targetPz = targetPz;
    public readonly float targetSx = targetSx, targetSy = targetSy, targetSz = targetSz;
    public readonly float targetRx = targetRx, targetRy = targetRy, targetRz = targetRz, targetRw = targetRw;

    /// <summary>The keyframe written as the ten tokens from <paramref name="start"/> on.</summary>
    /// <exception cref="FormatException">A token is not a finite number.</exception>
    public static OneBoneFrame Parse(string[] tokens, int start)
    {
        var v = new float[VALUE_COUNT];
        for (int i = 0; i < VALUE_COUNT; i++) v[i] = FaceShapeNumber.Parse(tokens[start + i], "keyframe token " + (start + i));
        return new OneBoneFrame(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9]);
    }
}
