using System.Numerics;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tracking;

/// <summary>Makes one calibrated tracker frame into a call of the role: <paramref name="coefficients"/> (52, valid during
/// the call) and the head angles in degrees.</summary>
internal delegate void TrackedFrameCall(IHostCallbacks host, long roleId, float[] coefficients, Vector3 headAngles);
