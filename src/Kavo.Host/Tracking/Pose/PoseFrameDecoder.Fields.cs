/*
 * Turns the value of each landmark-frame field into checked numbers in a PoseFrame, and tells
 * field names apart as bit flags. Each reader expects the scanner at the start of its value,
 * checks the JSON type, then finiteness, range and length as they apply, and returns either
 * PoseProblem.None with the value consumed or the first problem met. Hands, body and face share
 * ReadPointArray, whose callers settle what count is acceptable. Values are written while they are
 * being read, so after a problem the arrays may hold part of a frame and only the presence flags
 * tell what is usable.
 */
namespace Kavo.Host.Tracking.Pose;

/// <summary>The fields of a frame and how each is read and checked.</summary>
internal sealed partial class PoseFrameDecoder
{
    private const string TimeName = "t", PoseName = "pose", LeftHandName = "leftHand", RightHandName = "rightHand",
        FaceName = "face", BlendshapesName = "blendshapes", WidthName = "width", HeightName = "height";

    // Trackers place points they cannot see well outside the picture (the ankles of a portrait lie 2.5 picture heights
    // down), so the bound only keeps out values no tracker gives; depth is on the scale of x.
    private const float MinCoordinate = -10f, MaxCoordinate = 10f, MaxDepth = 10f;

    // Scores are 0 to 1; rounding in the producer may step just past either end.
    private const float ScoreTolerance = 1e-3f;

    /// <summary>The refined face mesh appends ten iris points to the 468; they are not used.</summary>
    private const int RefinedFacePoints = 478;

    /// <summary>
    /// One bit per field, so the fields seen in a frame fit in one value and a repeated or missing
    /// one shows by a bit test.
    /// </summary>
    [Flags]
    private enum Field
    {
        None = 0,
        T = 1,
        Pose = 2,
        LeftHand = 4,
        RightHand = 8,
        Face = 16,
        Blendshapes = 32,
        Width = 64,
        Height = 128,
        /// <summary>
        /// The sum of the eight field bits, 1 to 128. A new field must be added here, and Unknown
        /// moved above it so that it stays outside this mask.
        /// </summary>
        All = 255,
        Unknown = 256,
    }

    /// <summary>
    /// Compares raw UTF-8 bytes, so matching is case-sensitive, makes no string, and a name written
    /// with escapes comes out as Unknown.
    /// </summary>
    private static Field Match(ReadOnlySpan<byte> name) => name switch
    {
        _ when name.SequenceEqual("t"u8) => Field.T,
        _ when name.SequenceEqual("pose"u8) => Field.Pose,
        _ when name.SequenceEqual("leftHand"u8) => Field.LeftHand,
        _ when name.SequenceEqual("rightHand"u8) => Field.RightHand,
        _ when name.SequenceEqual("face"u8) => Field.Face,
        _ when name.SequenceEqual("blendshapes"u8) => Field.Blendshapes,
        _ when name.SequenceEqual("width"u8) => Field.Width,
        _ when name.SequenceEqual("height"u8) => Field.Height,
        _ => Field.Unknown,
    };

    /// <summary>
    /// The array order decides which name is reported when several are missing: with T and Pose
    /// seen, the result is "leftHand". Empty when all eight bits are set.
    /// </summary>
    private static string FirstMissing(Field seen)
    {
        (Field Field, string Name)[] order =
        [
            (Field.T, TimeName), (Field.Pose, PoseName), (Field.LeftHand, LeftHandName), (Field.RightHand, RightHandName),
            (Field.Face, FaceName), (Field.Blendshapes, BlendshapesName), (Field.Width, WidthName), (Field.Height, HeightName),
        ];
        foreach (var (field, name) in order)
            if ((seen & field) == 0) return name;
        return "";
    }

    /// <summary>
    /// Looks at the first byte only, to separate a value of another type from a malformed number:
    /// "-x" passes here and then fails in the number reader as not JSON.
    /// </summary>
    private static bool IsNumberStart(byte c) => c == (byte)'-' || char.IsAsciiDigit((char)c);

    /// <summary>The value here is not what the field needs: the wrong type when it is JSON, otherwise not JSON.</summary>
    private static PoseProblem WrongType(ref JsonScanner json, string name) =>
        json.SkipValue() ? new PoseProblem(PoseProblemKind.WrongType, name) : NotJson(ref json);

    private static PoseProblem ReadTime(ref JsonScanner json, PoseFrame frame)
    {
        if (!IsNumberStart(json.Peek())) return WrongType(ref json, TimeName);
        if (!json.TryReadNumber(out double t)) return NotJson(ref json);
        // A number too large for a double, such as 1e999, is valid JSON but parses to infinity.
        if (!double.IsFinite(t)) return new PoseProblem(PoseProblemKind.NotFinite, TimeName);
        if (t < 0) return new PoseProblem(PoseProblemKind.OutOfRange, TimeName);
        frame.Time = t;
        return PoseProblem.None;
    }

    private static PoseProblem ReadSide(ref JsonScanner json, string name, out int side)
    {
        side = 0;
        if (!IsNumberStart(json.Peek())) return WrongType(ref json, name);
        // A number with a fraction or exponent, such as 640.0, or one too large for an int is
        // still valid JSON, so it is a wrong type and not a syntax error.
        if (!json.TryReadInteger(out side, out bool isNumber)) return isNumber ? new PoseProblem(PoseProblemKind.WrongType, name) : NotJson(ref json);
        return side is >= 1 and <= MaxImageSide ? PoseProblem.None : new PoseProblem(PoseProblemKind.OutOfRange, name, side);
    }

    /// <summary>Null, or an array of <c>values.Length / perPoint</c> arrays of <paramref name="perPoint"/> numbers.</summary>
    private static PoseProblem ReadPoints(ref JsonScanner json, string name, Span<float> values, int perPoint, out bool present)
    {
        present = false;
        if (json.TakeNull()) return PoseProblem.None;
        int points = values.Length / perPoint;
        // The expected count comes from the buffer: 63 hand values at 3 a point make 21. It is
        // also the maximum, so a 22nd point is refused inside the call and only a shorter array,
        // even an empty one, reaches the check below.
        var problem = ReadPointArray(ref json, name, values, perPoint, points, points, out int count);
        if (problem.IsNone && count != points) return new PoseProblem(PoseProblemKind.WrongLength, name, count);
        present = problem.IsNone;
        return problem;
    }

    private static PoseProblem ReadFace(ref JsonScanner json, PoseFrame frame)
    {
        frame.HasFace = false;
        if (json.TakeNull()) return PoseProblem.None;
        var problem = ReadPointArray(ref json, FaceName, frame.Face, 3, PoseFrame.FacePoints, RefinedFacePoints, out int count);
        if (!problem.IsNone) return problem;
        // The maximum passed above only stops a 479th point; counts between the two mesh sizes,
        // such as 470, are refused here.
        if (count != PoseFrame.FacePoints && count != RefinedFacePoints) return new PoseProblem(PoseProblemKind.WrongLength, FaceName, count);
        frame.HasFace = true;
        return PoseProblem.None;
    }

    /// <summary>Reads points into <paramref name="values"/>; points past <paramref name="keep"/> are checked, not kept;
    /// more than <paramref name="max"/> is a wrong length.</summary>
    private static PoseProblem ReadPointArray(ref JsonScanner json, string name, Span<float> values, int perPoint, int keep, int max, out int count)
    {
        count = 0;
        if (!json.Take((byte)'[')) return WrongType(ref json, name);
        if (json.Take((byte)']')) return PoseProblem.None;
        // Holds one point until it is checked, so perPoint must not exceed 4.
        Span<float> point = stackalloc float[4];
        do
        {
            // Here the problem carries the number of points reached; the length problems below
            // carry the index of the faulty point.
            if (count == max) return new PoseProblem(PoseProblemKind.WrongLength, name, count + 1);
            if (!json.Take((byte)'[')) return WrongType(ref json, name);
            int n = 0;
            if (!json.Take((byte)']'))
            {
                do
                {
                    // Must come before the read, which would otherwise write past the point's own
                    // values, or past the buffer when perPoint is 4.
                    if (n == perPoint) return new PoseProblem(PoseProblemKind.WrongLength, name, count);
                    if (!IsNumberStart(json.Peek())) return WrongType(ref json, name);
                    if (!json.TryReadNumber(out point[n])) return NotJson(ref json);
                    if (!float.IsFinite(point[n])) return new PoseProblem(PoseProblemKind.NotFinite, name);
                    n++;
                }
                while (json.Take((byte)','));
                if (!json.Take((byte)']')) return NotJson(ref json);
            }
            if (n != perPoint) return new PoseProblem(PoseProblemKind.WrongLength, name, count);
            if (!InRange(point[..perPoint])) return new PoseProblem(PoseProblemKind.OutOfRange, name, count);
            if (count < keep) point[..perPoint].CopyTo(values.Slice(count * perPoint, perPoint));
            count++;
        }
        while (json.Take((byte)','));
        return json.Take((byte)']') ? PoseProblem.None : NotJson(ref json);
    }

    /// <summary>
    /// The fourth value, present only in body points, is held to the score range instead of the
    /// coordinate bounds.
    /// </summary>
    private static bool InRange(ReadOnlySpan<float> point) =>
        point[0] is >= MinCoordinate and <= MaxCoordinate
        && point[1] is >= MinCoordinate and <= MaxCoordinate
        && point[2] is >= -MaxDepth and <= MaxDepth
        && (point.Length < 4 || point[3] is >= -ScoreTolerance and <= 1 + ScoreTolerance);

    /// <summary>Null, or an object of scores by blend-shape name; names that are none of the coefficients are skipped.</summary>
    private static PoseProblem ReadBlendshapes(ref JsonScanner json, PoseFrame frame)
    {
        frame.HasBlendshapes = false;
        if (json.TakeNull()) return PoseProblem.None;
        if (!json.Take((byte)'{')) return WrongType(ref json, BlendshapesName);
        // The buffer is reused between frames, so a coefficient not named in this one would
        // otherwise keep its old score. An empty object thus counts as present, with all scores 0.
        Array.Clear(frame.Blendshapes);
        if (!json.Take((byte)'}'))
        {
            do
            {
                if (!json.TryReadString(out var name, out bool escaped) || !json.Take((byte)':')) return NotJson(ref json);
                if (!IsNumberStart(json.Peek())) return WrongType(ref json, BlendshapesName);
                if (!json.TryReadNumber(out float score)) return NotJson(ref json);
                if (!float.IsFinite(score)) return new PoseProblem(PoseProblemKind.NotFinite, BlendshapesName);
                if (score is < -ScoreTolerance or > 1 + ScoreTolerance) return new PoseProblem(PoseProblemKind.OutOfRange, BlendshapesName);
                // Range is checked before the name, so a bad score fails the frame even under an
                // unknown name. Within tolerance it is clamped: 1.0005 is stored as 1, while 1.002
                // was refused above. An escaped name is skipped because its raw bytes are not the
                // name itself; for a repeated name the last score stays.
                if (!escaped && VmcBlendShapeNames.TryFind(name, out var target) && !target.IsPreset) frame.Blendshapes[target.Index] = Math.Clamp(score, 0f, 1f);
            }
            while (json.Take((byte)','));
            if (!json.Take((byte)'}')) return NotJson(ref json);
        }
        frame.HasBlendshapes = true;
        return PoseProblem.None;
    }
}
