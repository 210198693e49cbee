/*
 * Feeds JSON text to ScenarioParser.Parse and checks either the typed steps that come back or the
 * ScenarioException it throws. The second argument of Parse is the folder put in place of
 * "$content" in a model path. The accepted document is read once and inspected member by member,
 * while the refused ones are short texts matched on a fragment of the message. Nothing is played
 * here and the tests share no state.
 */
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tests;

public sealed class ScenarioParserTests
{
    [Fact]
    public void Calls_are_read_with_defaults_padding_nulls_and_the_content_placeholder()
    {
        var scenario = ScenarioParser.Parse("""
            {"steps": [
              {"call": "switchRoom", "roomType": 0},
              {"frame": 2, "thread": 1, "call": "roleEnter", "roleId": 7, "modelPath": "$content/head/head.bundle/Head.glb",
               "width": 720, "height": 1280, "exportTexture": true, "keys": ["a", null], "values": ["1"]},
              {"frame": 3, "call": "expression", "roleId": 7, "values": [0.5, 1], "angleY": 10},
              {"frame": 3, "call": "property", "roleId": 7, "key": null, "value": "x"},
              {"frame": 4, "stream": "talk", "roleId": 7, "seconds": 2, "hz": 30, "thread": 2}
            ]}
            """, "/data/content");

        Assert.Equal(5, scenario.Steps.Count);
        // LastFrame is the highest frame of the steps, and Threads holds each thread number once:
        // steps 1, 3 and 4 name no thread and count as 0, step 2 gives 1 and step 5 gives 2.
        Assert.Equal(4, scenario.LastFrame);
        Assert.Equal([0, 1, 2], scenario.Threads);
        var enter = Assert.IsType<RoleEnterCall>(Assert.IsType<CallStep>(scenario.Steps[1]).Call);
        Assert.Equal("/data/content/head/head.bundle/Head.glb", enter.ModelPath);
        Assert.Equal(52, enter.Keys!.Length);
        // Index 1 is the null written in the JSON and index 2 is padding; both read as null, so a
        // reader of the array cannot tell them apart.
        Assert.Equal(new string?[] { "a", null, null }, enter.Keys.Take(3).ToArray());
        Assert.Equal(52, enter.Values!.Length);
        var expression = Assert.IsType<ExpressionCall>(Assert.IsType<CallStep>(scenario.Steps[2]).Call);
        Assert.Equal(52, expression.Values!.Length);
        // Numbers are padded with 0, so two written values are followed by 0 from index 2 up to
        // index 51.
        Assert.Equal([0.5f, 1f, 0f], expression.Values[..3]);
        Assert.Equal(10f, expression.AngleY);
        // A null written for 'key' is accepted and kept.
        Assert.Null(Assert.IsType<PropertyCall>(Assert.IsType<CallStep>(scenario.Steps[3]).Call).Key);
        var stream = Assert.IsType<StreamStep>(scenario.Steps[4]);
        Assert.Equal(("talk", 7L, 2.0, 30.0, 2), (stream.Generator, stream.RoleId, stream.Seconds, stream.Hz, stream.Thread));
        // The first step names no frame and gets frame 1.
        Assert.Equal(1, scenario.Steps[0].Frame);
    }

    /// <summary>
    /// Steps are counted from 1 but array entries from 0, so 'values'[1] is the second entry, "x".
    /// A missing frame is reported as the default 1, and a frame that cannot be read ("soon")
    /// leaves the bracket out altogether. The call's name joins the bracket once the call is known.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"step": []}""", "\"steps\" array")]
    [InlineData("""{"steps": [{"call": "dance"}]}""", "step 1 (frame 1): unknown call 'dance'")]
    [InlineData("""{"steps": [{"frame": 1}]}""", "step 1 (frame 1): needs exactly one of \"call\" and \"stream\"")]
    [InlineData("""{"steps": [{"call": "pause"}]}""", "step 1 (frame 1, pause): needs 'roleId'")]
    [InlineData("""{"steps": [{"call": "pause", "roleId": "one"}]}""", "step 1 (frame 1, pause): 'roleId' must be an integer")]
    [InlineData("""{"steps": [{"call": "pause", "roleId": 1, "colour": 2}]}""", "step 1 (frame 1, pause): unknown member 'colour'")]
    [InlineData("""{"steps": [{"call": "switchRoom"}, {"call": "expression", "roleId": 1, "values": [1, "x"]}]}""", "step 2 (frame 1, expression): 'values'[1] must be a number")]
    [InlineData("""{"steps": [{"call": "switchRoom"}, {"frame": 40, "thread": 2, "call": "pause"}]}""", "step 2 (frame 40, pause): needs 'roleId'")]
    [InlineData("""{"steps": [{"frame": "soon", "call": "switchRoom"}]}""", "step 1: 'frame' must be an integer")]
    [InlineData("""{"steps": [{"call": "roleEnter", "roleId": 1, "width": 1.5}]}""", "step 1 (frame 1, roleEnter): 'width' must be an integer")]
    [InlineData("""{"steps": [{"frame": -1, "call": "switchRoom"}]}""", "step 1 (frame -1): 'frame' must be at least 0")]
    [InlineData("""{"steps": [{"stream": "dance", "roleId": 1}]}""", "step 1 (frame 1, stream): unknown generator 'dance' (known: idle, talk, smile, blink, turn, face, wave, armsUp, reach, clap, hands)")]
    [InlineData("""{"steps": [{"stream": "idle", "roleId": 1, "seconds": 1, "hz": 0}]}""", "step 1 (frame 1, stream): 'hz' must lie in (0, 1000]")]
    public void Malformed_scenarios_name_the_step_counted_from_1_its_frame_and_the_problem(string json, string expected)
    {
        var error = Assert.Throws<ScenarioException>(() => ScenarioParser.Parse(json, "/c"));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Arrays_longer_than_their_native_length_are_refused()
    {
        // 53 is one more than the native length of 52: short arrays are padded, but a long one is
        // refused instead of being cut.
        var values = string.Join(",", Enumerable.Repeat("0", 53));
        var error = Assert.Throws<ScenarioException>(() =>
            ScenarioParser.Parse($$"""{"steps": [{"call": "expression", "roleId": 1, "values": [{{values}}]}]}""", "/c"));
        Assert.Contains("'values' has 53 entries, at most 52", error.Message);
    }
}
