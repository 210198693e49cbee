using System.Numerics;

namespace Kavo.Host.Tracking;

/// <summary>A snapshot of the tracking source for the overlay.</summary>
/// <param name="Packets">Datagrams received.</param>
/// <param name="Dropped">Datagrams that were not OSC plus messages with bad arguments or values.</param>
/// <param name="Ignored">Messages for addresses that drive nothing here, and names that are none of ours.</param>
/// <param name="Frames">Expression frames completed by the tracker.</param>
/// <param name="Sent">Expression calls made; frames without a role or before the engine started are not sent.</param>
/// <param name="FramesDropped">Frames replaced by a newer frame of their role before the next engine frame.</param>
/// <param name="SinceLastPacket">Time since the last datagram; none before the first.</param>
/// <param name="RoleId">The role the next frame goes to; none while there is no role.</param>
/// <param name="Coefficients">The coefficients of the last frame sent.</param>
/// <param name="HeadAngles">The head angles of the last frame sent.</param>
/// <param name="Bones">Bones received at least once.</param>
/// <param name="LastProblem">What was wrong with the last dropped datagram or message.</param>
internal sealed record VmcStatus(
    int Port,
    long Packets,
    long Dropped,
    long Ignored,
    long Frames,
    long Sent,
    long FramesDropped,
    TimeSpan? SinceLastPacket,
    long? RoleId,
    float[] Coefficients,
    Vector3 HeadAngles,
    int Bones,
    string? LastProblem);
