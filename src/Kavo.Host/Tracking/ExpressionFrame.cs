using System.Numerics;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>One expression frame a tracker completed: the 52 coefficients and the head angles in degrees.</summary>
internal sealed class ExpressionFrame
{
    public float[] Values { get; } = new float[BlendShapeDefine.EXPRESSION_NUM];

    public Vector3 Angles { get; set; }
}
