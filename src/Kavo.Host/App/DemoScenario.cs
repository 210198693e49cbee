namespace Kavo.Host.App;

/// <summary>The built-in demo: six head roles and two full-body roles in a room, each with a look of its own and its own
/// stream of expression frames, the bodies also with streams of landmark records; some change their look or view on the
/// way; then they leave, a face-only role follows a virtual face in the face-only room, and the demo starts again.</summary>
/// <remarks>
/// Played in a loop by <c>kavo demo</c>; frames are engine frames (25 per second by default), streams run for seconds.
/// Role 1 talks (tan skin, short hair, beard), 2 smiles (a girl's head, long hair, the party make-up, a star sticker that
/// rides on her cheek), 3 idles with blinks and slow head motion (strong face shape), 4 looks around (a girl's head, fair
/// skin, short hair, small nose), 5 talks, smiles and then looks around behind glasses that stay on its nose, which it
/// takes off while smiling and puts on again with its head turned, and 6 (a girl's head, deep skin, glowing eyes) talks or
/// smiles in short bursts: in between, its own idle expression keeps the face alive. Role 8 (the male body), dressed in
/// the top, the trousers and the shoes, waves, then is handed to body animation in the whole-body view (the states
/// "Wave", "ArmsUp" and "Idle", blending into each other), and the next landmark records take it back: it raises both
/// arms, reaches towards the camera and opens and closes its hands, talking all the while, and changes its top for the
/// tank top and back on the way; role 9 (the female body) claps,
/// opens and closes its hands, waves and raises its arms while it smiles, and spends a while in the whole-body view.
/// Then role 7, the face avatar in the face-only room, follows the face records of a virtual face for two rounds of its
/// motion.
/// </remarks>
internal static class DemoScenario
{
    public const string Json = """
        {"steps": [
          {"frame": 1, "call": "switchRoom", "roomType": 0},
          {"frame": 2, "call": "roleEnter", "roleId": 1, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 2, "call": "roleEnter", "roleId": 2, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true,
           "keys": ["shapeplugin_sex"], "values": ["$content/avatars/head/kavo_head.bundle/HeadGirlShape.txt"]},
          {"frame": 2, "call": "roleEnter", "roleId": 3, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 2, "call": "roleEnter", "roleId": 4, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true,
           "keys": ["shapeplugin_sex"], "values": ["$content/avatars/head/kavo_head.bundle/HeadGirlShape.txt"]},
          {"frame": 2, "call": "roleEnter", "roleId": 5, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 2, "call": "roleEnter", "roleId": 6, "displayId": 0, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb",
           "width": 360, "height": 640, "exportTexture": true,
           "keys": ["shapeplugin_sex"], "values": ["$content/avatars/head/kavo_head.bundle/HeadGirlShape.txt"]},
          {"frame": 2, "call": "roleEnter", "roleId": 8, "displayId": 0, "modelPath": "$content/avatars/body/kavo_body_male.bundle/Body.glb",
           "width": 480, "height": 640, "exportTexture": true},
          {"frame": 2, "call": "roleEnter", "roleId": 9, "displayId": 0, "modelPath": "$content/avatars/body/kavo_body_female.bundle/Body.glb",
           "width": 480, "height": 640, "exportTexture": true},
          {"frame": 3, "call": "package", "roleId": 1, "path": "$content/packages/skin_tan"},
          {"frame": 3, "call": "package", "roleId": 1, "path": "$content/packages/hair_short"},
          {"frame": 3, "call": "package", "roleId": 1, "path": "$content/packages/beard_full"},
          {"frame": 3, "call": "package", "roleId": 2, "path": "$content/packages/hair_long"},
          {"frame": 3, "call": "package", "roleId": 2, "path": "$content/packages/makeup_party"},
          {"frame": 3, "call": "package", "roleId": 2, "path": "$content/packages/sticker_star"},
          {"frame": 3, "call": "package", "roleId": 3, "path": "$content/packages/faceshape_strong"},
          {"frame": 3, "call": "package", "roleId": 4, "path": "$content/packages/skin_fair"},
          {"frame": 3, "call": "package", "roleId": 4, "path": "$content/packages/hair_short"},
          {"frame": 3, "call": "package", "roleId": 4, "path": "$content/packages/shape_nose_small"},
          {"frame": 3, "call": "package", "roleId": 5, "path": "$content/packages/glasses_round"},
          {"frame": 3, "call": "package", "roleId": 6, "path": "$content/packages/skin_deep"},
          {"frame": 3, "call": "package", "roleId": 6, "path": "$content/packages/hair_long"},
          {"frame": 3, "call": "package", "roleId": 6, "path": "$content/packages/eyes_glow"},
          {"frame": 3, "call": "package", "roleId": 8, "path": "$content/packages/cloth_top"},
          {"frame": 3, "call": "package", "roleId": 8, "path": "$content/packages/cloth_bottom"},
          {"frame": 3, "call": "package", "roleId": 8, "path": "$content/packages/cloth_shoes"},
          {"frame": 4, "thread": 1, "stream": "talk", "roleId": 1, "seconds": 38, "hz": 30},
          {"frame": 4, "thread": 2, "stream": "smile", "roleId": 2, "seconds": 38, "hz": 30},
          {"frame": 4, "thread": 3, "stream": "idle", "roleId": 3, "seconds": 38, "hz": 30},
          {"frame": 4, "thread": 4, "stream": "turn", "roleId": 4, "seconds": 38, "hz": 30},
          {"frame": 4, "thread": 5, "stream": "talk", "roleId": 5, "seconds": 10, "hz": 30},
          {"frame": 4, "thread": 5, "stream": "smile", "roleId": 5, "seconds": 8, "hz": 30},
          {"frame": 4, "thread": 5, "stream": "turn", "roleId": 5, "seconds": 20, "hz": 30},
          {"frame": 4, "thread": 6, "stream": "talk", "roleId": 6, "seconds": 4, "hz": 30},
          {"frame": 4, "thread": 8, "stream": "wave", "roleId": 8, "seconds": 8, "hz": 30},
          {"frame": 212, "call": "command", "roleId": 8, "cmd": "cmd_setViewport", "param": "0"},
          {"frame": 215, "call": "command", "roleId": 8, "cmd": "cmd_enableAnimator", "param": "true"},
          {"frame": 215, "call": "command", "roleId": 8, "cmd": "cmd_playAnimator", "param": "Wave"},
          {"frame": 300, "call": "command", "roleId": 8, "cmd": "cmd_playAnimator", "param": "ArmsUp"},
          {"frame": 380, "call": "command", "roleId": 8, "cmd": "cmd_playAnimator", "param": "Idle"},
          {"frame": 435, "call": "command", "roleId": 8, "cmd": "cmd_setViewport", "param": "1"},
          {"frame": 440, "thread": 8, "stream": "armsUp", "roleId": 8, "seconds": 9, "hz": 30},
          {"frame": 440, "thread": 8, "stream": "reach", "roleId": 8, "seconds": 9, "hz": 30},
          {"frame": 440, "thread": 8, "stream": "hands", "roleId": 8, "seconds": 3, "hz": 30},
          {"frame": 4, "thread": 9, "stream": "clap", "roleId": 9, "seconds": 8, "hz": 30},
          {"frame": 4, "thread": 9, "stream": "hands", "roleId": 9, "seconds": 8, "hz": 30},
          {"frame": 4, "thread": 9, "stream": "wave", "roleId": 9, "seconds": 10, "hz": 30},
          {"frame": 4, "thread": 9, "stream": "armsUp", "roleId": 9, "seconds": 8, "hz": 30},
          {"frame": 4, "thread": 10, "stream": "talk", "roleId": 8, "seconds": 34, "hz": 30},
          {"frame": 4, "thread": 11, "stream": "smile", "roleId": 9, "seconds": 34, "hz": 30},
          {"frame": 120, "call": "getProperty", "roleId": 1, "key": "fps"},
          {"frame": 250, "thread": 6, "stream": "smile", "roleId": 6, "seconds": 4, "hz": 30},
          {"frame": 300, "call": "property", "roleId": 1, "key": "faceshape_eye_size", "value": "0.8"},
          {"frame": 400, "call": "package", "roleId": 5, "path": "$content/packages/glasses_none"},
          {"frame": 410, "call": "command", "roleId": 9, "cmd": "cmd_setViewport", "param": "0"},
          {"frame": 420, "call": "package", "roleId": 8, "path": "$content/packages/cloth_tanktop"},
          {"frame": 500, "thread": 6, "stream": "talk", "roleId": 6, "seconds": 4, "hz": 30},
          {"frame": 650, "call": "package", "roleId": 5, "path": "$content/packages/glasses_round"},
          {"frame": 660, "call": "command", "roleId": 9, "cmd": "cmd_setViewport", "param": "1"},
          {"frame": 700, "call": "package", "roleId": 8, "path": "$content/packages/cloth_top"},
          {"frame": 750, "thread": 6, "stream": "smile", "roleId": 6, "seconds": 4, "hz": 30},
          {"frame": 990, "call": "roleExit", "roleId": 1, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 2, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 3, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 4, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 5, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 6, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 8, "displayId": 0},
          {"frame": 990, "call": "roleExit", "roleId": 9, "displayId": 0},
          {"frame": 995, "call": "switchRoom", "roomType": 1},
          {"frame": 996, "call": "roleEnter", "roleId": 7, "displayId": 0, "modelPath": "$content/avatars/face/kavo_face.bundle/Face.glb",
           "width": 360, "height": 640, "exportTexture": true},
          {"frame": 998, "thread": 7, "stream": "face", "roleId": 7, "seconds": 32, "hz": 30},
          {"frame": 1810, "call": "roleExit", "roleId": 7, "displayId": 0}
        ]}
        """;
}
