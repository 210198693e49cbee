using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>What was wrong with a dropped datagram, kept as values so that counting it allocates nothing.</summary>
internal readonly record struct VmcProblem(OscDecodeError Error, int Length, int BadMessages)
{
    /// <summary>The problem in words; none when nothing was dropped.</summary>
    public string? Describe()
    {
        if (Length == 0 && Error == OscDecodeError.None) return null;
        return Error != OscDecodeError.None
            ? $"a datagram of {Length} bytes is not OSC ({Error})"
            : $"{BadMessages} message(s) with arguments that do not fit or values that are not finite";
    }
}
