using System.Numerics;

namespace Kavo.Host.Tracking;

/// <summary>Receives each expression frame a tracker completes: the 52 coefficients and the head angles in degrees.</summary>
/// <remarks>The span is valid during the call only.</remarks>
internal delegate void VmcFrameHandler(ReadOnlySpan<float> coefficients, Vector3 headAngles);
