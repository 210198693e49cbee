namespace Kavo.Host.Tracking;

/// <summary>A snapshot of a tracking source for the overlay.</summary>
/// <param name="Packets">Datagrams (or records) received from allowed senders.</param>
/// <param name="Dropped">Datagrams that were not well-formed plus messages with bad arguments or values.</param>
/// <param name="Refused">Datagrams from senders the allow-list does not name, dropped unread.</param>
/// <param name="LastRefusedSender">The address of the last refused sender; none before the first.</param>
/// <param name="Ignored">Messages for addresses that drive nothing here, and names that are none of ours.</param>
/// <param name="IgnoredNames">What was ignored, by name, first seen first (a bounded list).</param>
/// <param name="SinceLastPacket">Time since the last datagram; none before the first.</param>
/// <param name="Detail">A line of what only this kind of source has (bones received, for example); none when nothing.</param>
/// <param name="LastProblem">What was wrong with the last dropped datagram or message.</param>
/// <param name="Output">The frames made and sent.</param>
internal sealed record TrackingStatus(
    long Packets,
    long Dropped,
    long Refused,
    string? LastRefusedSender,
    long Ignored,
    IReadOnlyList<string> IgnoredNames,
    TimeSpan? SinceLastPacket,
    string? Detail,
    string? LastProblem,
    ExpressionOutput Output);
