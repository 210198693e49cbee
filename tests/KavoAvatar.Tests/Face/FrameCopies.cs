namespace KavoAvatar.Tests.Face;

/// <summary>An expression behaviour that keeps a copy of every frame it receives: senders may reuse their arrays.</summary>
public sealed class FrameCopies : ExpressionAvatarBehaviour
{
    public List<float[]> Frames { get; } = new();

    public override void OnExpression(float[] values) => Frames.Add((float[])values.Clone());
}
