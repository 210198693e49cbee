using System.Numerics;
using System.Text.Json.Nodes;
using Kavo.Content.Gltf;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Resources;

/// <summary>The role camera templates: a camera looking back at an avatar that faces +Z, with framing values.</summary>
internal static class CameraTemplates
{
    /// <summary>One template: its name, placement (engine frame), vertical field of view, clip planes and whether it frames views.</summary>
    public sealed record Framing(string Name, Vector3 Position, float Pitch, float FieldOfView, float Near, float Far, bool Handler)
    {
        /// <summary>The focal length (millimetres) that gives <see cref="FieldOfView"/>, as the engine's camera converts it.</summary>
        public float FocalLength => Kavo.Engine.Camera.SensorHeight * 0.5f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
    }

    /// <summary>The face-only role's default camera.</summary>
    public static readonly Framing EmojiHead = new("EmojiHeadCamera", new(0, 1.64f, 1.0f), 0, 24, 0.3f, 2.0f, false);

    public static readonly Framing[] All =
    [
        new("HumanCamera", new(0, 1.5f, 8.45f), 4, 14, 7, 10, true),
        new("HumanHalfCamera", new(0, 1.43f, 1.88f), 0, 30, 1.0f, 3.0f, true),
        // Wide enough that the head stays whole in a portrait frame when it turns 30 degrees or tilts 20 either way.
        new("HumanHeadCamera", new(0, 1.64f, 1.4f), 0, 24, 1.0f, 2.0f, true),
        EmojiHead,
    ];

    public static byte[] Build(Framing framing)
    {
        var builder = new GltfBuilder(framing.Name);
        // Engine rotation Euler(pitch, 180, 0): looking back along -Z; written as glTF.
        var engine = Kavo.Engine.Quat.Euler(framing.Pitch, 180, 0);
        builder.Root.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Handedness.ToEngine(engine), Handedness.ToEngine(framing.Position));
        // Cleared to transparent black: a role's frame covers only what its avatar drew (colours premultiplied by that
        // coverage), so a host composites it over a background of its own.
        var components = new List<JsonObject>
        {
            Component("Camera", ("fieldOfView", framing.FieldOfView), ("nearClipPlane", framing.Near), ("farClipPlane", framing.Far), ("depth", 0),
                ("clearFlags", "SolidColor"), ("backgroundColor", Color(0, 0, 0, 0)), ("cullingMask", -1),
                ("orthographic", false), ("orthographicSize", 1f)),
        };
        if (framing.Handler)
        {
            components.Add(Component("CameraHandler",
                ("wholeViewY", 1.5f), ("wholeViewRotateX", 4f), ("wholeViewDistance", 8.45f), ("wholeClippingPlanes", Floats(7, 10)),
                ("halfViewY", 1.43f), ("halfViewRotateX", 0f), ("halfViewDistance", 1.88f), ("halfClippingPlanes", Floats(1.0f, 3.0f)),
                ("headViewY", 1.64f), ("headViewRotateX", 0f), ("headViewDistance", 1.4f), ("headClippingPlanes", Floats(1.0f, 2.0f))));
        }
        GltfBuilder.SetComponents(builder.Root, components.ToArray());
        return builder.ToGlb();
    }
}
