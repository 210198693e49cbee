using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The scene the application loads first: one node with the room manager.</summary>
public static class StartupScene
{
    public const string RoomManagerNodeName = "RoomManager";

    /// <summary>Builds the start-up scene in the current engine; the manager's node survives later scene loads.</summary>
    public static RoomManager Load() => new Node(RoomManagerNodeName).AddComponent<RoomManager>();
}
