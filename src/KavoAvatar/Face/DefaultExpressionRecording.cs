using System.Globalization;

namespace KavoAvatar;

/// <summary>A parsed idle-expression recording: frames of 52 expression coefficients, each with three head angles.</summary>
/// <remarks>
/// The text has lines separated by line feeds; even lines hold a frame's coefficients, odd lines its angles (x, y, z),
/// fields separated by commas, numbers with '.' as the decimal point. A line with too few fields is reported and
/// skipped; value and angle lines are counted apart, so frame k takes the k-th good line of each kind.
/// </remarks>
public sealed class DefaultExpressionRecording
{
    /// <summary>Head angles per frame.</summary>
    public const int ANGLE_NUM = 3;

    /// <summary>The blend into the recording reads its first ten frames.</summary>
    public const int MIN_FRAMES = 10;

    private DefaultExpressionRecording(float[][] values, float[][] angles)
    {
        this.values = values;
        this.angles = angles;
    }

    /// <summary>Coefficient frames, 52 values each.</summary>
    public float[][] values { get; }

    /// <summary>Head angles of each frame, in degrees.</summary>
    public float[][] angles { get; }

    public int frameCount => values.Length;

    /// <summary>Parses a recording; <paramref name="reportBadLine"/> hears each line skipped for too few fields.</summary>
    /// <exception cref="FormatException">A field that is not a finite number, a line with too many fields, or fewer than
    /// <see cref="MIN_FRAMES"/> frames.</exception>
    public static DefaultExpressionRecording Parse(string text, Action<string> reportBadLine)
    {
        var lines = text.Split('\n');
        int count = lines.Length / 2;
        var values = new float[count][];
        var angles = new float[count][];
        int valueFrames = 0, angleFrames = 0;
        for (int j = 0; j < lines.Length; j++)
        {
            bool isValueLine = j % 2 == 0;
            int expected = isValueLine ? BlendShapeDefine.EXPRESSION_NUM : ANGLE_NUM;
            var fields = lines[j].Split(',');
            if (fields.Length < expected)
            {
                reportBadLine("item error: " + lines[j] + ", size: " + fields.Length);
                continue;
            }
            if (fields.Length > expected)
                throw new FormatException($"line {j + 1} has {fields.Length} fields, {(isValueLine ? "a value" : "an angle")} line has {expected}");
            // A line past the last whole frame (an odd line count) belongs to no frame.
            ref int next = ref isValueLine ? ref valueFrames : ref angleFrames;
            if (next >= count) continue;
            (isValueLine ? values : angles)[next++] = ParseFields(fields, j);
        }
        int frames = Math.Min(valueFrames, angleFrames);
        if (frames < MIN_FRAMES) throw new FormatException($"the recording holds {frames} frames, at least {MIN_FRAMES} are needed");
        return new DefaultExpressionRecording(values[..frames], angles[..frames]);
    }

    private static float[] ParseFields(string[] fields, int line)
    {
        var parsed = new float[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            if (!float.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out parsed[i]) || !float.IsFinite(parsed[i]))
                throw new FormatException($"line {line + 1}, field {i + 1}: \"{fields[i]}\" is not a number");
        }
        return parsed;
    }
}
