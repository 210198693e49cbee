/*
 * Turns scenario JSON into a Scenario of typed steps, checking everything before anything is
 * played. ParseFile loads the text and hands it to Parse, which checks the outer shape and makes
 * one StepReader per array element. The reader decides between call and stream, rejects unknown
 * members, then converts each argument through a small typed helper. The first problem ends the
 * whole parse, so there is no partly filled result. Helpers build their errors with Fail, which
 * adds the step's place to the message.
 */
using System.Text.Json;

namespace Kavo.Host.Scenarios;

/// <summary>Reads scenario files: <c>{"steps": [ ... ]}</c> with one call or stream per step.</summary>
/// <remarks>
/// Call arguments are members of the step named like the callback's parameters. <c>null</c> passes a
/// null pointer; shorter arrays are padded with zeros (key and value lists with nulls) to their native
/// length; "$content" in a string is replaced by the content directory. Every problem is reported as a
/// <see cref="ScenarioException"/> naming the step (counted from 1) and its frame.
/// </remarks>
internal static class ScenarioParser
{
    /// <summary>
    /// Matched by case and replaced wherever it occurs in a string, not just at its start. Only
    /// string arguments read by Text and Texts are treated so; call and generator names are not.
    /// </summary>
    public const string ContentPlaceholder = "$content";

    /// <summary>
    /// Members accepted on a step of either kind, beside those of its call or stream. Both "call"
    /// and "stream" may stand here because Read has already refused a step that has both.
    /// </summary>
    private static readonly string[] StepMembers = ["thread", "frame", "call", "stream"];

    /// <summary>
    /// The arguments each call accepts, by the name used in the file. Keys must agree with the arms
    /// of ReadCall: a name found only here ends in "has no reader", and one found only there is
    /// refused as unknown. A member that ReadCall reads but this table lacks could not be used,
    /// since CheckMembers would reject it.
    /// </summary>
    private static readonly Dictionary<string, string[]> CallMembers = new()
    {
        ["switchRoom"] = ["roomType"],
        ["roleEnter"] = ["roleId", "displayId", "modelPath", "width", "height", "exportTexture", "keys", "values"],
        ["expression"] = ["roleId", "values", "angleX", "angleY", "angleZ"],
        ["property"] = ["roleId", "key", "value"],
        ["roleExit"] = ["roleId", "displayId"],
        ["pause"] = ["roleId"],
        ["resume"] = ["roleId"],
        ["cameraSize"] = ["roleId", "displayId", "width", "height"],
        ["config"] = ["key", "value"],
        ["getProperty"] = ["roleId", "key"],
        ["activateDisplay"] = ["displayId", "width", "height"],
        ["package"] = ["roleId", "path"],
        ["command"] = ["roleId", "cmd", "param"],
        ["landmark"] = ["roleId", "type", "subType", "count", "countPerPoint", "landmarks", "hasHand", "leftHand", "rightHand"],
        ["faceExpression"] = ["roleId", "index", "angleX", "angleY", "angleZ", "expressions", "landmarks", "timeStamp", "seq"],
    };

    private static readonly string[] StreamMembers = ["roleId", "seconds", "hz"];

    /// <summary>The stream kinds: expression generators, and "face" (the face records of a virtual face).</summary>
    public static readonly string[] Generators = ["idle", "talk", "smile", "blink", "turn", Faces.FacePerformer.StreamName];

    /// <summary>
    /// The path doubles as the source name in messages about the document as a whole. A missing
    /// file or directory arrives as an IOException and so becomes a ScenarioException too.
    /// </summary>
    public static Scenario ParseFile(string path, string contentDirectory)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScenarioException($"scenario '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, contentDirectory, path);
    }

    public static Scenario Parse(string json, string contentDirectory, string source = "scenario")
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new ScenarioException($"{source}: not valid JSON: {e.Message}");
        }
        // The elements are views into the document and become unusable once it is disposed. Each
        // step is therefore read completely inside this block, and the steps keep only copied
        // strings, numbers and arrays.
        using (document)
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object. An
            // empty "steps" array passes and gives a scenario without steps.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("steps", out var steps) || steps.ValueKind != JsonValueKind.Array)
                throw new ScenarioException($"{source}: expected an object with a \"steps\" array");
            var parsed = new List<ScenarioStep>();
            int index = 0;
            foreach (var element in steps.EnumerateArray())
            {
                parsed.Add(new StepReader(element, index, contentDirectory).Read());
                index++;
            }
            return new Scenario(parsed);
        }
    }

    /// <summary>
    /// Reads one step. It holds the raw element, so it must not outlive the document that Parse has
    /// open.
    /// </summary>
    private readonly struct StepReader(JsonElement step, int index, string contentDirectory)
    {
        private string Where(string? call)
        {
            // Read afresh from the JSON, since a failure can come before Read has reached the
            // frame. A missing frame counts as 1, the same default as in Read; "frame": "x" or 1.5
            // gives null; "frame": -3 gives -3, so the message shows the value that was refused.
            int? frame = step.ValueKind != JsonValueKind.Object ? null
                : !step.TryGetProperty("frame", out var value) ? 1
                : value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n
                : null;
            return ScenarioStep.Describe(index, frame, call);
        }

        /// <summary>
        /// Checks run from the general to the particular: shape, kind, timing, name, member names,
        /// then values. Only the first failure is reported.
        /// </summary>
        public ScenarioStep Read()
        {
            if (step.ValueKind != JsonValueKind.Object) throw Fail(null, "must be an object");
            bool hasCall = step.TryGetProperty("call", out var call);
            bool hasStream = step.TryGetProperty("stream", out var stream);
            // Equal flags mean neither or both are present. A member set to null still counts as
            // present, so "call": null passes here and fails below for not being a string.
            if (hasCall == hasStream) throw Fail(null, "needs exactly one of \"call\" and \"stream\"");
            // Without these members a step runs on thread 0 at frame 1. Frame 0 is allowed but has
            // to be written out.
            int thread = Int(null, "thread", 0, min: 0);
            int frame = Int(null, "frame", 1, min: 0);

            if (hasStream)
            {
                if (stream.ValueKind != JsonValueKind.String) throw Fail(null, "\"stream\" must name a generator");
                var generator = stream.GetString()!;
                if (!Generators.Contains(generator) && !Poses.PoseGenerator.Names.Contains(generator))
                    throw Fail("stream", $"unknown generator '{generator}' (known: {string.Join(", ", Generators.Concat(Poses.PoseGenerator.Names))})");
                // Done before the values are read, so a misspelt "second" is reported as an
                // unknown member rather than as a missing 'seconds'.
                CheckMembers("stream", StreamMembers);
                double seconds = Number("stream", "seconds", required: true);
                double hz = Number("stream", "hz", required: true);
                if (seconds <= 0) throw Fail("stream", "'seconds' must be positive");
                // Number has already refused infinities, so plain comparisons are enough. The
                // upper end is included: 1000 and 0.5 pass, 0 and 1000.5 do not.
                if (hz <= 0 || hz > 1000) throw Fail("stream", "'hz' must lie in (0, 1000]");
                return new StreamStep(index, thread, frame, generator, RoleId("stream"), seconds, hz);
            }

            if (call.ValueKind != JsonValueKind.String) throw Fail(null, "\"call\" must name a callback");
            var name = call.GetString()!;
            if (!CallMembers.TryGetValue(name, out var members))
                throw Fail(null, $"unknown call '{name}' (known: {string.Join(", ", CallMembers.Keys)})");
            CheckMembers(name, members);
            return new CallStep(index, thread, frame, name, ReadCall(name));
        }

        /// <summary>
        /// Arguments are evaluated from left to right, so the first bad one in that order is
        /// reported. Defaults differ by call: "expression" and "roleEnter" keep a missing array as
        /// null, while "landmark" and "faceExpression" replace it with zeros, as their records take
        /// arrays that are not null. The landmark defaults fit together: 39 points of 4 values fill
        /// the 156 floats, and each hand's 63 are 21 points of 3.
        /// </summary>
        private ScenarioCall ReadCall(string name) => name switch
        {
            "switchRoom" => new SwitchRoomCall(Int(name, "roomType", 0)),
            "roleEnter" => new RoleEnterCall(RoleId(name), Int(name, "displayId", 0), Text(name, "modelPath"),
                Int(name, "width", 0), Int(name, "height", 0), Bool(name, "exportTexture"),
                Texts(name, "keys", 52), Texts(name, "values", 52)),
            "expression" => new ExpressionCall(RoleId(name), Floats(name, "values", 52),
                (float)Number(name, "angleX"), (float)Number(name, "angleY"), (float)Number(name, "angleZ")),
            "property" => new PropertyCall(RoleId(name), Text(name, "key"), Text(name, "value")),
            "roleExit" => new RoleExitCall(RoleId(name), Int(name, "displayId", 0)),
            "pause" => new PauseCall(RoleId(name)),
            "resume" => new ResumeCall(RoleId(name)),
            "cameraSize" => new CameraSizeCall(RoleId(name), Int(name, "displayId", 0), Int(name, "width", 0), Int(name, "height", 0)),
            "config" => new ConfigCall(Text(name, "key"), Text(name, "value")),
            "getProperty" => new GetPropertyCall(RoleId(name), Text(name, "key")),
            "activateDisplay" => new ActivateDisplayCall(Int(name, "displayId", 0), Int(name, "width", 0), Int(name, "height", 0)),
            "package" => new PackageCall(RoleId(name), Text(name, "path")),
            "command" => new CommandCall(RoleId(name), Text(name, "cmd"), Text(name, "param")),
            "landmark" => new LandmarkCall(RoleId(name), Int(name, "type", 100), new LandmarkFrame(
                Int(name, "subType", 0), Int(name, "count", 39), Int(name, "countPerPoint", 4),
                Floats(name, "landmarks", 156) ?? new float[156], Ints(name, "hasHand", 2),
                Floats(name, "leftHand", 63) ?? new float[63], Floats(name, "rightHand", 63) ?? new float[63])),
            "faceExpression" => new FaceExpressionCall(RoleId(name), new FaceRecord(
                Int(name, "index", 0), (float)Number(name, "angleX"), (float)Number(name, "angleY"), (float)Number(name, "angleZ"),
                Floats(name, "expressions", 52) ?? new float[52], Floats(name, "landmarks", 464) ?? new float[464],
                Long(name, "timeStamp"), Long(name, "seq"))),
            _ => throw Fail(name, "has no reader"),
        };

        /// <summary>
        /// Catches misspelt optional members, which would otherwise silently take their defaults.
        /// Names are compared by case, and the message lists only the arguments of this call, not
        /// the general step members.
        /// </summary>
        private void CheckMembers(string call, string[] allowed)
        {
            foreach (var member in step.EnumerateObject())
                if (!StepMembers.Contains(member.Name) && !allowed.Contains(member.Name))
                    throw Fail(call, $"unknown member '{member.Name}' (expected: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// Unlike the other integers this one has no default, so a call cannot go to role 0 by
        /// omission.
        /// </summary>
        private long RoleId(string call)
        {
            if (!step.TryGetProperty("roleId", out var value)) throw Fail(call, "needs 'roleId'");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var id)) throw Fail(call, "'roleId' must be an integer");
            return id;
        }

        /// <summary>
        /// The fallback applies only when the member is absent; null, 1.5 and 3000000000 are all
        /// errors. The kind is tested first because TryGetInt32 throws on a value that is not a
        /// number. The fallback itself is not compared with min.
        /// </summary>
        private int Int(string? call, string member, int fallback, int min = int.MinValue)
        {
            if (!step.TryGetProperty(member, out var value)) return fallback;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number)) throw Fail(call, $"'{member}' must be an integer");
            if (number < min) throw Fail(call, $"'{member}' must be at least {min}");
            return number;
        }

        private long Long(string call, string member)
        {
            if (!step.TryGetProperty(member, out var value)) return 0;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number)) throw Fail(call, $"'{member}' must be an integer");
            return number;
        }

        /// <summary>
        /// An absent optional number reads as 0, but null is an error.
        /// </summary>
        private double Number(string call, string member, bool required = false)
        {
            if (!step.TryGetProperty(member, out var value))
                return required ? throw Fail(call, $"needs '{member}'") : 0;
            if (value.ValueKind != JsonValueKind.Number) throw Fail(call, $"'{member}' must be a number");
            var number = value.GetDouble();
            // A literal beyond the range of double, such as 1e999, is valid JSON and is read as
            // infinity, so it has to be caught here.
            if (!double.IsFinite(number)) throw Fail(call, $"'{member}' must be finite");
            return number;
        }

        private bool Bool(string call, string member)
        {
            if (!step.TryGetProperty(member, out var value)) return false;
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(call, $"'{member}' must be true or false"),
            };
        }

        /// <summary>
        /// Absent and null both give null, while "" stays an empty string. With the content
        /// directory "/data", "$content/a.txt" becomes "/data/a.txt".
        /// </summary>
        private string? Text(string call, string member)
        {
            if (!step.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            if (value.ValueKind != JsonValueKind.String) throw Fail(call, $"'{member}' must be a string or null");
            return value.GetString()!.Replace(ContentPlaceholder, contentDirectory, StringComparison.Ordinal);
        }

        /// <summary>
        /// With length 52, ["a"] gives "a" and 51 nulls, so a written null cannot be told from
        /// padding. An empty array gives 52 nulls, which differs from null for the whole list.
        /// </summary>
        private string?[]? Texts(string call, string member, int length)
        {
            if (!step.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            var items = Array(call, member, value, length);
            var result = new string?[length];
            for (int i = 0; i < items.Count; i++)
            {
                result[i] = items[i].ValueKind switch
                {
                    JsonValueKind.Null => null,
                    JsonValueKind.String => items[i].GetString()!.Replace(ContentPlaceholder, contentDirectory, StringComparison.Ordinal),
                    _ => throw Fail(call, $"'{member}'[{i}] must be a string or null"),
                };
            }
            return result;
        }

        /// <summary>
        /// With length 52, [0.5] gives 0.5 and 51 zeros. Null is accepted for the whole array but
        /// not for an entry.
        /// </summary>
        private float[]? Floats(string call, string member, int length)
        {
            if (!step.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            var items = Array(call, member, value, length);
            var result = new float[length];
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].ValueKind != JsonValueKind.Number) throw Fail(call, $"'{member}'[{i}] must be a number");
                result[i] = items[i].GetSingle();
            }
            return result;
        }

        /// <summary>
        /// Unlike Floats, this answers zeros for an absent or null member, so callers need no
        /// fallback.
        /// </summary>
        private int[] Ints(string call, string member, int length)
        {
            var result = new int[length];
            if (!step.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return result;
            var items = Array(call, member, value, length);
            for (int i = 0; i < items.Count; i++)
            {
                // The number is written straight into the result; on failure the exception
                // discards the array.
                if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetInt32(out result[i]))
                    throw Fail(call, $"'{member}'[{i}] must be an integer");
            }
            return result;
        }

        /// <summary>
        /// The length is an upper limit: 52 entries of 52 pass, 53 fail. Callers pad by allocating
        /// the full length and filling only the entries given.
        /// </summary>
        private List<JsonElement> Array(string call, string member, JsonElement value, int length)
        {
            if (value.ValueKind != JsonValueKind.Array) throw Fail(call, $"'{member}' must be an array or null");
            var items = value.EnumerateArray().ToList();
            if (items.Count > length) throw Fail(call, $"'{member}' has {items.Count} entries, at most {length}");
            return items;
        }

        /// <summary>
        /// Returns the exception rather than throwing it, so callers write "throw Fail(...)", which
        /// also works inside switch arms and conditional expressions.
        /// </summary>
        private ScenarioException Fail(string? call, string problem) => new($"{Where(call)}: {problem}");
    }
}
