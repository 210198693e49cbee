/*
 * Checks the parser of the idle recording, a text in which lines of 52 expression values alternate
 * with lines of 3 angles. The tests take a well-formed numbered recording, damage single lines and
 * parse it again. Lines with too few fields are skipped and passed to the report callback, while
 * other damage throws a FormatException for the whole recording.
 */
namespace KavoAvatar.Tests.Face;

/// <summary>The idle recording's text format: what is skipped with a report and what refuses the whole recording.</summary>
public sealed class DefaultExpressionRecordingTests
{
    /// <summary>
    /// Gives two lines per frame, with the frame number as the first field of both. Tests that skip
    /// a line start from 12 frames, so that the 11 left still exceed the minimum of 10.
    /// </summary>
    private static string[] Lines(int frames) => IdleRecordings.Numbered(frames).Split('\n');

    private static (DefaultExpressionRecording Recording, List<string> Reports) Parse(IEnumerable<string> lines)
    {
        var reports = new List<string>();
        return (DefaultExpressionRecording.Parse(string.Join("\n", lines), reports.Add), reports);
    }

    [Fact]
    public void Frames_pair_the_value_line_2k_with_the_angle_line_2k_plus_1()
    {
        var (recording, reports) = Parse(Lines(12));

        Assert.Empty(reports);
        Assert.Equal(12, recording.frameCount);
        Assert.Equal(7f, recording.values[7][0]);
        Assert.Equal([7f, 0f, 0f], recording.angles[7]);
        Assert.All(recording.values, v => Assert.Equal(52, v.Length));
    }

    [Fact]
    public void A_short_line_is_reported_and_skipped_and_lines_of_each_kind_are_counted_apart()
    {
        var lines = Lines(12).ToList();
        lines[3] = "1,2";
        // The empty line lands at index 24, an even one, so it is taken as a value line; splitting
        // it yields one empty field, hence size 1.
        lines.Add("");

        var (recording, reports) = Parse(lines);

        Assert.Equal(["item error: 1,2, size: 2", "item error: , size: 1"], reports);
        // Angle line 3 is gone: frame 1 takes the angles of the next good angle line, and the last frame has none.
        Assert.Equal(11, recording.frameCount);
        Assert.Equal(2f, recording.angles[1][0]);
    }

    [Theory]
    [InlineData(4, "0,0", "line 5 has 53 fields, a value line has 52")]
    [InlineData(5, "0,0", "line 6 has 4 fields, an angle line has 3")]
    [InlineData(5, "x", "line 6, field 3: \"x\" is not a number")]
    [InlineData(2, "NaN", "line 3, field 52: \"NaN\" is not a number")]
    [InlineData(3, "-Infinity", "line 4, field 3: \"-Infinity\" is not a number")]
    public void A_line_with_too_many_fields_or_a_field_that_is_no_finite_number_refuses_the_recording(int line, string lastField, string message)
    {
        var lines = Lines(12);
        lines[line] = lines[line][..lines[line].LastIndexOf(',')] + "," + lastField;

        var error = Assert.Throws<FormatException>(() => Parse(lines));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_recording_shorter_than_the_ten_frames_of_a_blend_is_refused()
    {
        var error = Assert.Throws<FormatException>(() => Parse(Lines(9)));
        Assert.Equal("the recording holds 9 frames, at least 10 are needed", error.Message);
    }
}
