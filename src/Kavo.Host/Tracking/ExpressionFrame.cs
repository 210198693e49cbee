using System.Numerics;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>One expression frame a tracker completed: the 52 coefficients and the head angles in degrees, as tracked.</summary>
internal sealed class ExpressionFrame
{
    public float[] Values { get; } = new float[BlendShapeDefine.EXPRESSION_NUM];

    public Vector3 Angles { get; set; }

    /// <summary>When its last datagram arrived (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), for the latency.</summary>
    public long Arrival { get; set; }
}
