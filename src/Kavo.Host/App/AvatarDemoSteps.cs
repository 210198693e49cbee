using System.Text.Json;
using Kavo.Engine;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.App;

/// <summary>What <c>kavo demo --avatar FILE</c> adds to the demo: the model file entered as head role 10, talking, smiling
/// and looking around, and, when its skeleton has arms, as full-body role 11, waving, raising its arms, reaching and
/// opening its hands while it talks; both leave with the sample avatars.</summary>
internal static class AvatarDemoSteps
{
    public const long HeadRoleId = 10;
    public const long BodyRoleId = 11;

    // Host threads of their own, beside the demo's 0 to 11.
    private const int HeadThread = 12, BodyPoseThread = 13, BodyFaceThread = 14;

    /// <summary>The demo with the file's roles.</summary>
    /// <param name="warn">Told why the file's skeleton could not be read (it then enters as a head role only, and the room
    /// says what is wrong with it).</param>
    public static Scenario With(Scenario demo, string file, string contentDirectory, Action<string> warn)
    {
        var steps = ScenarioParser.Parse(Json(Path.GetFullPath(file), HasArms(file, warn)), contentDirectory, "--avatar");
        // Stable: steps of one frame keep the demo's order, then the file's.
        return new Scenario([.. demo.Steps.Concat(steps.Steps).OrderBy(s => s.Frame)]);
    }

    /// <summary>True when the file names the arm bones a body role poses.</summary>
    public static bool HasArms(string file, Action<string> warn)
    {
        try
        {
            var bones = GltfHumanoid.ReadFile(file, ModelFiles.MAX_BYTES, warn)?.Bones;
            return bones is not null && BodyComponent.CoreBones.All(bones.ContainsKey);
        }
        catch (AssetFormatException e)
        {
            warn(e.Message);
            return false;
        }
    }

    public static string Json(string file, bool body)
    {
        string head = JsonSerializer.Serialize(file);
        string bodyPath = JsonSerializer.Serialize(Path.Combine(file, ModelFiles.BODY_KIND));
        var steps = new List<string>
        {
            $$"""{"frame": 2, "call": "roleEnter", "roleId": {{HeadRoleId}}, "displayId": 0, "modelPath": {{head}}, "width": 360, "height": 640, "exportTexture": true}""",
            $$"""{"frame": 4, "thread": {{HeadThread}}, "stream": "talk", "roleId": {{HeadRoleId}}, "seconds": 12, "hz": 30}""",
            $$"""{"frame": 4, "thread": {{HeadThread}}, "stream": "smile", "roleId": {{HeadRoleId}}, "seconds": 10, "hz": 30}""",
            $$"""{"frame": 4, "thread": {{HeadThread}}, "stream": "turn", "roleId": {{HeadRoleId}}, "seconds": 16, "hz": 30}""",
            $$"""{"frame": 990, "call": "roleExit", "roleId": {{HeadRoleId}}, "displayId": 0}""",
        };
        if (body)
        {
            steps.AddRange(
            [
                $$"""{"frame": 2, "call": "roleEnter", "roleId": {{BodyRoleId}}, "displayId": 0, "modelPath": {{bodyPath}}, "width": 480, "height": 640, "exportTexture": true}""",
                $$"""{"frame": 4, "thread": {{BodyPoseThread}}, "stream": "wave", "roleId": {{BodyRoleId}}, "seconds": 8, "hz": 30}""",
                $$"""{"frame": 4, "thread": {{BodyPoseThread}}, "stream": "armsUp", "roleId": {{BodyRoleId}}, "seconds": 9, "hz": 30}""",
                $$"""{"frame": 4, "thread": {{BodyPoseThread}}, "stream": "reach", "roleId": {{BodyRoleId}}, "seconds": 9, "hz": 30}""",
                $$"""{"frame": 4, "thread": {{BodyPoseThread}}, "stream": "hands", "roleId": {{BodyRoleId}}, "seconds": 8, "hz": 30}""",
                $$"""{"frame": 4, "thread": {{BodyFaceThread}}, "stream": "talk", "roleId": {{BodyRoleId}}, "seconds": 34, "hz": 30}""",
                $$"""{"frame": 990, "call": "roleExit", "roleId": {{BodyRoleId}}, "displayId": 0}""",
            ]);
        }
        return "{\"steps\": [\n" + string.Join(",\n", steps) + "\n]}";
    }
}
