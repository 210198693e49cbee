using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace KavoAvatar.Tests.Room;

/// <summary>Room templates in a temporary built-in resource folder.</summary>
public sealed class RoomTemplates : IDisposable
{
    public RoomTemplates()
    {
        Folder = Path.Combine(Path.GetTempPath(), "kavo-rooms-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Folder, "framework", "room"));
    }

    /// <summary>The resource folder holding "framework/room/...".</summary>
    public string Folder { get; }

    /// <summary>Writes "framework/room/<paramref name="name"/>.glb": a root node with a child carrying <paramref name="componentType"/> (or nothing).</summary>
    public void Write(string name, string? componentType)
    {
        var model = ModelRoot.CreateModel();
        var root = model.UseScene("scene").CreateNode(name + "Root");
        var holder = root.CreateNode("RoomLogic");
        if (componentType is not null)
            holder.Extras = new JsonObject { ["components"] = new JsonArray(new JsonObject { ["type"] = componentType }) };
        model.SaveGLB(Path.Combine(Folder, "framework", "room", name + ".glb"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
