using System.Text.Json;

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
        All = 255,
        Unknown = 256,
    }

    private static Field Match(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("t"u8)) return Field.T;
        if (reader.ValueTextEquals("pose"u8)) return Field.Pose;
        if (reader.ValueTextEquals("leftHand"u8)) return Field.LeftHand;
        if (reader.ValueTextEquals("rightHand"u8)) return Field.RightHand;
        if (reader.ValueTextEquals("face"u8)) return Field.Face;
        if (reader.ValueTextEquals("blendshapes"u8)) return Field.Blendshapes;
        if (reader.ValueTextEquals("width"u8)) return Field.Width;
        if (reader.ValueTextEquals("height"u8)) return Field.Height;
        return Field.Unknown;
    }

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

    private static PoseProblem Skip(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return PoseProblem.None;
    }

    private static PoseProblem ReadTime(ref Utf8JsonReader reader, PoseFrame frame)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double t)) return new PoseProblem(PoseProblemKind.WrongType, TimeName);
        if (!double.IsFinite(t)) return new PoseProblem(PoseProblemKind.NotFinite, TimeName);
        if (t < 0) return new PoseProblem(PoseProblemKind.OutOfRange, TimeName);
        frame.Time = t;
        return PoseProblem.None;
    }

    private static PoseProblem ReadSide(ref Utf8JsonReader reader, string name, out int side)
    {
        side = 0;
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out side)) return new PoseProblem(PoseProblemKind.WrongType, name);
        return side is >= 1 and <= MaxImageSide ? PoseProblem.None : new PoseProblem(PoseProblemKind.OutOfRange, name, side);
    }

    /// <summary>Null, or an array of <c>values.Length / perPoint</c> arrays of <paramref name="perPoint"/> numbers.</summary>
    private static PoseProblem ReadPoints(ref Utf8JsonReader reader, string name, Span<float> values, int perPoint, out bool present)
    {
        present = false;
        if (reader.TokenType == JsonTokenType.Null) return PoseProblem.None;
        var problem = ReadPointArray(ref reader, name, values, perPoint, values.Length / perPoint, values.Length / perPoint, out int count);
        present = problem.IsNone;
        return problem.IsNone && count != values.Length / perPoint ? new PoseProblem(PoseProblemKind.WrongLength, name, count) : problem;
    }

    private static PoseProblem ReadFace(ref Utf8JsonReader reader, PoseFrame frame)
    {
        frame.HasFace = false;
        if (reader.TokenType == JsonTokenType.Null) return PoseProblem.None;
        var problem = ReadPointArray(ref reader, FaceName, frame.Face, 3, PoseFrame.FacePoints, RefinedFacePoints, out int count);
        if (!problem.IsNone) return problem;
        if (count != PoseFrame.FacePoints && count != RefinedFacePoints) return new PoseProblem(PoseProblemKind.WrongLength, FaceName, count);
        frame.HasFace = true;
        return PoseProblem.None;
    }

    /// <summary>Reads points into <paramref name="values"/>; points past <paramref name="keep"/> are checked, not kept;
    /// more than <paramref name="max"/> is a wrong length.</summary>
    private static PoseProblem ReadPointArray(ref Utf8JsonReader reader, string name, Span<float> values, int perPoint, int keep, int max, out int count)
    {
        count = 0;
        if (reader.TokenType != JsonTokenType.StartArray) return new PoseProblem(PoseProblemKind.WrongType, name);
        Span<float> point = stackalloc float[4];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (count == max) return new PoseProblem(PoseProblemKind.WrongLength, name, count + 1);
            if (reader.TokenType != JsonTokenType.StartArray) return new PoseProblem(PoseProblemKind.WrongType, name);
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (n == perPoint) return new PoseProblem(PoseProblemKind.WrongLength, name, count);
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out point[n])) return new PoseProblem(PoseProblemKind.WrongType, name);
                if (!float.IsFinite(point[n])) return new PoseProblem(PoseProblemKind.NotFinite, name);
                n++;
            }
            if (n != perPoint) return new PoseProblem(PoseProblemKind.WrongLength, name, count);
            if (!InRange(point[..perPoint])) return new PoseProblem(PoseProblemKind.OutOfRange, name, count);
            if (count < keep) point[..perPoint].CopyTo(values.Slice(count * perPoint, perPoint));
            count++;
        }
        return PoseProblem.None;
    }

    private static bool InRange(ReadOnlySpan<float> point) =>
        point[0] is >= MinCoordinate and <= MaxCoordinate
        && point[1] is >= MinCoordinate and <= MaxCoordinate
        && point[2] is >= -MaxDepth and <= MaxDepth
        && (point.Length < 4 || point[3] is >= -ScoreTolerance and <= 1 + ScoreTolerance);

    /// <summary>Null, or an object of scores by blend-shape name; names that are none of the coefficients are skipped.</summary>
    private static PoseProblem ReadBlendshapes(ref Utf8JsonReader reader, PoseFrame frame)
    {
        frame.HasBlendshapes = false;
        if (reader.TokenType == JsonTokenType.Null) return PoseProblem.None;
        if (reader.TokenType != JsonTokenType.StartObject) return new PoseProblem(PoseProblemKind.WrongType, BlendshapesName);
        Array.Clear(frame.Blendshapes);
        Span<byte> unescaped = stackalloc byte[64];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            scoped ReadOnlySpan<byte> name = reader.ValueSpan;
            if (reader.ValueIsEscaped) name = reader.ValueSpan.Length <= unescaped.Length ? unescaped[..reader.CopyString(unescaped)] : default;
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float score)) return new PoseProblem(PoseProblemKind.WrongType, BlendshapesName);
            if (!float.IsFinite(score)) return new PoseProblem(PoseProblemKind.NotFinite, BlendshapesName);
            if (score is < -ScoreTolerance or > 1 + ScoreTolerance) return new PoseProblem(PoseProblemKind.OutOfRange, BlendshapesName);
            if (VmcBlendShapeNames.TryFind(name, out var target) && !target.IsPreset) frame.Blendshapes[target.Index] = Math.Clamp(score, 0f, 1f);
        }
        frame.HasBlendshapes = true;
        return PoseProblem.None;
    }
}
