using System.Text.Json.Nodes;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Avatars;

/// <summary>The body's state machine as its animator stores it: the looping states of <see cref="BodyClips"/>, entered in
/// "Idle", each change of state blending over <see cref="TransitionSeconds"/>.</summary>
internal static class BodyAnimationStates
{
    public const string DefaultState = "Idle";

    /// <summary>Long enough that a raised arm swings up instead of jumping, short enough to follow a host's commands.</summary>
    public const float TransitionSeconds = 0.3f;

    public static JsonObject Controller() => new()
    {
        ["states"] = new JsonArray(BodyAvatar.States.Select(s => (JsonNode?)new JsonObject
        {
            ["name"] = s, ["clip"] = AssetRef(s + ".anim"), ["loop"] = true, ["speed"] = 1,
        }).ToArray()),
        ["defaultState"] = DefaultState,
        ["transitionDuration"] = TransitionSeconds,
    };
}
