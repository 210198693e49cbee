/*
 * Collects animation curves and writes them out as one JSON clip. Rotation and Position convert
 * each key to the engine's handedness, flatten the keys into one float list and hand it to Curve,
 * which appends to the shared curve list. ToText wraps that list with the clip's name, length and
 * wrap mode.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kavo.Content.Gltf;

namespace Kavo.Content.Avatars;

/// <summary>Writes an .anim clip; keys are given in glTF's frame and stored as the engine's local transforms.</summary>
internal sealed class ClipBuilder(string name, float length, string wrapMode)
{
    private readonly JsonArray _curves = new();

    public ClipBuilder Rotation(string path, float[] times, Quaternion[] values, string interpolation = "spherical")
    {
        // Each key becomes four floats in x, y, z, w order, so values needs one quaternion per
        // time.
        var flat = values.SelectMany(q => { var e = Handedness.ToEngine(Quaternion.Normalize(q)); return new[] { e.X, e.Y, e.Z, e.W }; }).ToArray();
        return Curve(path, "localRotation", interpolation, times, flat);
    }

    public ClipBuilder Position(string path, float[] times, Vector3[] values)
    {
        var flat = values.SelectMany(v => { var e = Handedness.ToEngine(v); return new[] { e.X, e.Y, e.Z }; }).ToArray();
        return Curve(path, "localPosition", "linear", times, flat);
    }

    private ClipBuilder Curve(string path, string property, string interpolation, float[] times, float[] values)
    {
        _curves.Add(new JsonObject
        {
            ["path"] = path,
            ["property"] = property,
            ["interpolation"] = interpolation,
            ["times"] = Json.Floats(times),
            ["values"] = Json.Floats(values),
        });
        return this;
    }

    /// <summary>
    /// A JsonNode can have only one parent, so the curves are cloned; attaching _curves itself
    /// would make a second call throw.
    /// </summary>
    public string ToText() => Json.ToIndentedText(new JsonObject
    {
        ["name"] = name,
        ["length"] = length,
        ["wrapMode"] = wrapMode,
        ["curves"] = _curves.DeepClone(),
    });
}
