namespace KavoAvatar.Tests.Support;

/// <summary>An expression behaviour that keeps every frame it receives (the array itself).</summary>
public sealed class RecordingExpressionBehaviour : ExpressionAvatarBehaviour
{
    public List<float[]> Frames { get; } = new();

    public override void OnExpression(float[] values) => Frames.Add(values);
}
