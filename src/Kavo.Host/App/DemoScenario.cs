namespace Kavo.Host.App;

/// <summary>The built-in demo: a room with three roles that talk, smile, idle, get a property, a package and commands, then leave.</summary>
/// <remarks>Played in a loop by <c>kavo demo</c>; frames are engine frames (25 per second by default).</remarks>
internal static class DemoScenario
{
    public const string Json = """
        {"steps": [
          {"frame": 1, "call": "switchRoom", "roomType": 0},
          {"frame": 2, "call": "roleEnter", "roleId": 1, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 2, "call": "roleEnter", "roleId": 2, "displayId": 0, "modelPath": "$content/avatars/body/kavo_body_male.bundle/Body.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 2, "call": "roleEnter", "roleId": 3, "displayId": 0, "modelPath": "$content/avatars/body/kavo_body_female.bundle/Body.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 3, "thread": 1, "stream": "talk", "roleId": 1, "seconds": 8, "hz": 30},
          {"frame": 3, "thread": 2, "stream": "smile", "roleId": 2, "seconds": 8, "hz": 30},
          {"frame": 3, "thread": 3, "stream": "idle", "roleId": 3, "seconds": 8, "hz": 30},
          {"frame": 50, "call": "property", "roleId": 1, "key": "faceshape_eye_size", "value": "0.8"},
          {"frame": 75, "call": "package", "roleId": 2, "path": "$content/packages/hair_short"},
          {"frame": 100, "call": "command", "roleId": 2, "cmd": "cmd_playAnimator", "param": "Wave"},
          {"frame": 120, "call": "getProperty", "roleId": 1, "key": "fps"},
          {"frame": 210, "thread": 1, "stream": "blink", "roleId": 1, "seconds": 3, "hz": 30},
          {"frame": 210, "thread": 2, "stream": "talk", "roleId": 2, "seconds": 3, "hz": 30},
          {"frame": 210, "thread": 3, "stream": "smile", "roleId": 3, "seconds": 3, "hz": 30},
          {"frame": 300, "call": "roleExit", "roleId": 1, "displayId": 0},
          {"frame": 300, "call": "roleExit", "roleId": 2, "displayId": 0},
          {"frame": 300, "call": "roleExit", "roleId": 3, "displayId": 0}
        ]}
        """;
}
