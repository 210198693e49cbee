namespace Kavo.Host.Tracking.Pose;

/// <summary>Reads one landmark frame of the JSON-lines format (docs/pose-frames.md) into a <see cref="PoseFrame"/>.</summary>
/// <remarks>
/// Every field is required ("pose", the hands, "face" and "blendshapes" may be null); fields of other names are
/// skipped, so producers may add their own; a field name written with escapes counts as another name. A frame with any
/// fault is refused whole, and the frame it was read into is then not to be used: the caller decodes into a scratch
/// frame. Nothing is allocated. One thread at a time per instance.
/// </remarks>
internal sealed partial class PoseFrameDecoder
{
    /// <summary>Frames longer than this are refused unread.</summary>
    public const int MaxFrameBytes = 64 * 1024;

    /// <summary>Largest picture side accepted.</summary>
    public const int MaxImageSide = 16384;

    public PoseProblem Decode(ReadOnlySpan<byte> text, PoseFrame frame)
    {
        if (text.Length > MaxFrameBytes) return new PoseProblem(PoseProblemKind.TooLong, null, text.Length);
        var json = new JsonScanner(text);
        return ReadFrame(ref json, frame);
    }

    private static PoseProblem ReadFrame(ref JsonScanner json, PoseFrame frame)
    {
        if (!json.Take((byte)'{'))
            return json.SkipValue() && json.AtEnd() ? new PoseProblem(PoseProblemKind.NotAnObject) : NotJson(ref json);
        var seen = Field.None;
        if (!json.Take((byte)'}'))
        {
            do
            {
                if (!json.TryReadString(out var name, out bool escaped) || !json.Take((byte)':')) return NotJson(ref json);
                var field = escaped ? Field.Unknown : Match(name);
                var problem = field switch
                {
                    Field.T => ReadTime(ref json, frame),
                    Field.Pose => ReadPoints(ref json, PoseName, frame.Pose, 4, out frame.HasPose),
                    Field.LeftHand => ReadPoints(ref json, LeftHandName, frame.LeftHand, 3, out frame.HasLeftHand),
                    Field.RightHand => ReadPoints(ref json, RightHandName, frame.RightHand, 3, out frame.HasRightHand),
                    Field.Face => ReadFace(ref json, frame),
                    Field.Blendshapes => ReadBlendshapes(ref json, frame),
                    Field.Width => ReadSide(ref json, WidthName, out frame.Width),
                    Field.Height => ReadSide(ref json, HeightName, out frame.Height),
                    _ => json.SkipValue() ? PoseProblem.None : NotJson(ref json),
                };
                if (!problem.IsNone) return problem;
                seen |= field;
            }
            while (json.Take((byte)','));
            if (!json.Take((byte)'}')) return NotJson(ref json);
        }
        // Anything after the object but white space is a second value.
        if (!json.AtEnd()) return NotJson(ref json);
        return (seen & Field.All) == Field.All ? PoseProblem.None : new PoseProblem(PoseProblemKind.MissingField, FirstMissing(seen));
    }

    private static PoseProblem NotJson(ref JsonScanner json) => new(PoseProblemKind.NotJson, null, json.Position);
}
