using System.Text.Json.Nodes;
using Kavo.Host.Tracking.Pose;

namespace Kavo.Host.Tests.Tracking.Pose;

/// <summary>The committed tracker recordings (Tracking/Recordings, README there), read as the application reads them.</summary>
internal static class Recordings
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Tracking", "Recordings", name);

    public static string[] Lines(string name) => File.ReadAllLines(PathOf(name)).Where(l => l.Length > 0).ToArray();

    public static JsonObject Json(string name, int line = 0) => JsonNode.Parse(Lines(name)[line])!.AsObject();

    public static PoseFrame Frame(string name, int line = 0)
    {
        var frame = new PoseFrame();
        var problem = new PoseFrameDecoder().Decode(System.Text.Encoding.UTF8.GetBytes(Lines(name)[line]), frame);
        Assert.True(problem.IsNone, $"{name}:{line + 1}: {problem.Describe()}");
        return frame;
    }

    /// <summary>The frame of the grace_hopper.jpg portrait in photos.jsonl.</summary>
    public const int Portrait = 2;

    /// <summary>The frame of astronaut.png in photos.jsonl.</summary>
    public const int Astronaut = 1;
}
