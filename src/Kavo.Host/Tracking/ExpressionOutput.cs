using System.Numerics;

namespace Kavo.Host.Tracking;

/// <summary>The expression frames a tracker completed and what was sent of them.</summary>
/// <param name="Frames">Expression frames completed by the tracker.</param>
/// <param name="Sent">Expression calls made; frames without a role or before the engine started are not sent.</param>
/// <param name="RoleId">The role the next frame goes to; none while there is no role.</param>
/// <param name="Coefficients">The coefficients of the last frame sent, calibrated.</param>
/// <param name="HeadAngles">The head angles of the last frame sent, calibrated.</param>
/// <param name="Tracked">The coefficients of the last frame as tracked, before calibration; none before the first frame.</param>
/// <param name="TrackedAngles">The head angles of the last frame as tracked.</param>
internal sealed record ExpressionOutput(
    long Frames,
    long Sent,
    long? RoleId,
    float[] Coefficients,
    Vector3 HeadAngles,
    float[]? Tracked,
    Vector3 TrackedAngles);
