namespace Kavo.Host.Tracking.Pose;

/// <summary>Why a landmark frame was dropped.</summary>
internal enum PoseProblemKind
{
    None,
    NotJson,
    NotAnObject,
    MissingField,
    WrongType,
    WrongLength,
    NotFinite,
    OutOfRange,
    TooLong,
    NotLoopback,
    ForeignPage,
}

/// <summary>What was wrong with a dropped frame, kept as values so that counting it allocates nothing.</summary>
/// <param name="Field">The field at fault (a constant name); none for faults of the whole frame.</param>
/// <param name="Detail">A number that says more: the length found, the byte size, the line.</param>
internal readonly record struct PoseProblem(PoseProblemKind Kind, string? Field = null, long Detail = 0)
{
    public static PoseProblem None => default;

    public bool IsNone => Kind == PoseProblemKind.None;

    /// <summary>The problem in words.</summary>
    public string Describe() => Kind switch
    {
        PoseProblemKind.None => "none",
        PoseProblemKind.NotJson => $"not valid JSON (at byte {Detail})",
        PoseProblemKind.NotAnObject => "not a JSON object",
        PoseProblemKind.MissingField => $"field \"{Field}\" is missing",
        PoseProblemKind.WrongType => $"field \"{Field}\" has the wrong type",
        PoseProblemKind.WrongLength => $"field \"{Field}\" has the wrong length ({Detail})",
        PoseProblemKind.NotFinite => $"field \"{Field}\" has a value that is not a finite number",
        PoseProblemKind.OutOfRange => $"field \"{Field}\" has a value out of range",
        PoseProblemKind.TooLong => $"a frame of {Detail} bytes is over {PoseFrameDecoder.MaxFrameBytes} bytes",
        PoseProblemKind.NotLoopback => "a sender that is not on this machine",
        PoseProblemKind.ForeignPage => "a WebSocket opened by a page of another site",
        _ => Kind.ToString(),
    };
}
