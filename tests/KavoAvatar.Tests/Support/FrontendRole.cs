namespace KavoAvatar.Tests.Support;

/// <summary>A role for the front end's tests: records the model path it was initialised with and every expression frame
/// with its angles.</summary>
public sealed class FrontendRole : BaseRoleComponent
{
    public List<string?> InitPaths { get; } = new();

    public List<(float[] Values, float X, float Y, float Z)> Frames { get; } = new();

    public override void init(string? modelPath)
    {
        InitPaths.Add(modelPath);
        base.init(modelPath);
    }

    public override void SetExpressions(float[] values, float angleX, float angleY, float angleZ)
    {
        Frames.Add((values, angleX, angleY, angleZ));
        base.SetExpressions(values, angleX, angleY, angleZ);
    }
}
