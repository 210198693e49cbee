namespace KavoAvatar;

/// <summary>One bone of a face-shape key: the node id and its keyframes in table order.</summary>
public sealed class OneBone(string boneId)
{
    public readonly string boneId = boneId;

    public readonly List<OneBoneFrame> boneFrame = new();

    /// <summary>Set once the bone was skipped for having no keyframes, so that it is reported only once.</summary>
    internal bool reportedWithoutFrames;

    public void addFrame(OneBoneFrame frame) => boneFrame.Add(frame);
}
