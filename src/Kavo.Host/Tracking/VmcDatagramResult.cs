using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>What one datagram held: a decoding fault (then nothing of it was used), or its messages by outcome.</summary>
/// <param name="Error">Why the datagram is not OSC; none when it decoded.</param>
/// <param name="Used">Messages that changed the tracking state.</param>
/// <param name="Ignored">Messages for addresses that drive nothing here.</param>
/// <param name="Bad">Messages with arguments that do not fit their address, or values that are not finite.</param>
/// <param name="UnknownNames">Blend-shape values or bones whose name is none of ours.</param>
/// <param name="Applies">Expression frames the datagram completed.</param>
internal readonly record struct VmcDatagramResult(OscDecodeError Error, int Used, int Ignored, int Bad, int UnknownNames, int Applies);
