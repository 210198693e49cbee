namespace KavoAvatar;

/// <summary>One face-shape key of a bone table: the bones it moves and the value it last applied.</summary>
public sealed class OnePreface(string id)
{
    /// <summary>The value every key starts at: the keyframe in the middle, the model at rest.</summary>
    public const float NEUTRAL_DEGREE = 0.5f;

    public readonly string id = id;

    public readonly List<OneBone> boneList = new();

    /// <summary>The value last applied for this key.</summary>
    public float degree = NEUTRAL_DEGREE;

    /// <summary>The largest keyframe count among the bones.</summary>
    public int frameCount;

    public void addBone(OneBone bone)
    {
        boneList.Add(bone);
        frameCount = Math.Max(frameCount, bone.boneFrame.Count);
    }

    public float getDegree() => degree;

    public void setDegree(float value) => degree = value;
}
