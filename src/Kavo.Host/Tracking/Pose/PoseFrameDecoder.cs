using System.Text.Json;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Reads one landmark frame of the JSON-lines format (docs/pose-frames.md) into a <see cref="PoseFrame"/>.</summary>
/// <remarks>
/// Every field is required ("pose", the hands, "face" and "blendshapes" may be null); unknown fields are skipped,
/// so producers may add their own. A frame with any fault is refused whole, and the frame it was read into is then
/// not to be used: the caller decodes into a scratch frame. Nothing is allocated for a well-formed frame. One thread
/// at a time per instance.
/// </remarks>
internal sealed partial class PoseFrameDecoder
{
    /// <summary>Frames longer than this are refused unread.</summary>
    public const int MaxFrameBytes = 64 * 1024;

    /// <summary>Largest picture side accepted.</summary>
    public const int MaxImageSide = 16384;

    private static readonly JsonReaderOptions s_options = new() { MaxDepth = 8, CommentHandling = JsonCommentHandling.Disallow };

    public PoseProblem Decode(ReadOnlySpan<byte> text, PoseFrame frame)
    {
        if (text.Length > MaxFrameBytes) return new PoseProblem(PoseProblemKind.TooLong, null, text.Length);
        var reader = new Utf8JsonReader(text, s_options);
        try
        {
            var problem = ReadFrame(ref reader, frame);
            // Anything after the object but white space is a second value, which the reader refuses.
            if (problem.IsNone) while (reader.Read()) { }
            return problem;
        }
        catch (JsonException)
        {
            return new PoseProblem(PoseProblemKind.NotJson, null, reader.BytesConsumed);
        }
    }

    private static PoseProblem ReadFrame(ref Utf8JsonReader reader, PoseFrame frame)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return new PoseProblem(PoseProblemKind.NotAnObject);
        var seen = Field.None;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var field = Match(ref reader);
            reader.Read();
            var problem = field switch
            {
                Field.T => ReadTime(ref reader, frame),
                Field.Pose => ReadPoints(ref reader, PoseName, frame.Pose, 4, out frame.HasPose),
                Field.LeftHand => ReadPoints(ref reader, LeftHandName, frame.LeftHand, 3, out frame.HasLeftHand),
                Field.RightHand => ReadPoints(ref reader, RightHandName, frame.RightHand, 3, out frame.HasRightHand),
                Field.Face => ReadFace(ref reader, frame),
                Field.Blendshapes => ReadBlendshapes(ref reader, frame),
                Field.Width => ReadSide(ref reader, WidthName, out frame.Width),
                Field.Height => ReadSide(ref reader, HeightName, out frame.Height),
                _ => Skip(ref reader),
            };
            if (!problem.IsNone) return problem;
            seen |= field;
        }
        return (seen & Field.All) == Field.All ? PoseProblem.None : new PoseProblem(PoseProblemKind.MissingField, FirstMissing(seen));
    }
}
