using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A component of a model that receives every expression frame its avatar component dispatches.</summary>
public abstract class ExpressionAvatarBehaviour : Behaviour
{
    /// <summary>Takes one frame of expression coefficients in the host's order.</summary>
    /// <remarks>The array belongs to the caller and may be reused for the next frame: copy what must be kept.</remarks>
    public abstract void OnExpression(float[] values);
}
