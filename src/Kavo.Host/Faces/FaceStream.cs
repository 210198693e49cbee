using System.Numerics;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Faces;

/// <summary>The face records of a <see cref="FacePerformer"/> sent to one role, one per call of <see cref="Send"/>.</summary>
/// <remarks>Runs on one host thread; nothing is allocated per record but the record itself.</remarks>
internal sealed class FaceStream(IHostCallbacks host, long roleId)
{
    private readonly FacePerformer _performer = new();
    private readonly FaceRecordBuilder _records = new();
    private readonly Vector2[] _points = new Vector2[FaceRecordBuilder.PlacedPointCount];
    private readonly float[] _coefficients = new float[BlendShapeDefine.EXPRESSION_NUM];

    /// <summary>Sends the record of the face at <paramref name="seconds"/> into the stream.</summary>
    public void Send(double seconds)
    {
        var angles = _performer.Sample(seconds, _points, _coefficients);
        host.FaceExpression(roleId, _records.Build(_points, angles, _coefficients, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }
}
