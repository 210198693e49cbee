using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Kavo.Content.Face;
using Kavo.Content.Gltf;
using Kavo.Content.Textures;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Resources;

/// <summary>The built-in resource folder: rooms, cameras, pipeline presets, the idle-expression recording and the white texture.</summary>
internal static class ResourceFolder
{
    public const string RecordingPath = "framework/bundle/data/KADefaultExpression";

    /// <summary>Writes every file under <paramref name="root"/>; returns their paths relative to it (with extension).</summary>
    public static List<string> Write(string root)
    {
        var written = new List<string>();
        void Put(string path, byte[] bytes)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written.Add(path);
        }
        void PutText(string path, string text) => Put(path, new UTF8Encoding(false).GetBytes(text));

        Put("framework/room/Room.glb", Room("Room", "BaseRoom", new Vector3(1.0f, 0.97f, 0.92f), 0.85f));
        Put("framework/room/FBRoom.glb", Room("FBRoom", "ReziViridiRoom", new Vector3(1.0f, 1.0f, 1.0f), 0.8f));
        foreach (var camera in CameraTemplates.All) Put($"framework/basic/prefabs/{camera.Name}.glb", CameraTemplates.Build(camera));
        written.AddRange(PipelinePresets.Write(root));
        PutText(RecordingPath + ".txt", DefaultExpression.Text());
        Put("framework/basic/white.png", Image.Solid(8, Vector4.One).ToPng());
        return written;
    }

    /// <summary>A room: the room component on the root and a directional light turned down and to the side.</summary>
    private static byte[] Room(string name, string roomType, Vector3 lightColor, float intensity)
    {
        var builder = new GltfBuilder(name);
        GltfBuilder.SetComponents(builder.Root, Component(roomType));
        // The light travels along its forward axis: down, towards the avatar's front, a little from its right.
        var travel = Kavo.Engine.Quat.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.6f, -0.72f)), Vector3.UnitY);
        var light = builder.CreateNode("Directional Light", builder.Root, new Vector3(0, 3, 2), Handedness.ToEngine(travel));
        GltfBuilder.SetComponents(light, Component("Light", ("lightType", "Directional"), ("color", Color(lightColor.X, lightColor.Y, lightColor.Z)),
            ("intensity", intensity), ("shadows", "Soft")));
        return builder.ToGlb();
    }
}
