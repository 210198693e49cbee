/*
 * Parses a clip's JSON in one pass: Read takes the name and wrap mode, then hands the entries of
 * "curves" to ReadCurve, which uses ReadNumbers for key times and values. Unlike node extras,
 * where a bad value is skipped, the first fault ends the read with an AssetFormatException and no
 * clip is returned. The where text passed down carries the index, as in "curves[2].times[5]".
 */
using System.Text.Json.Nodes;

namespace Kavo.Engine.Assets;

/// <summary>Reads the <c>.anim</c> JSON format into an <see cref="AnimationClip"/>.</summary>
internal static class ClipReader
{
    private const string BlendShapePrefix = "blendShape.";

    /// <exception cref="AssetFormatException">Not JSON, or a member or curve that does not follow the format (named with its index).</exception>
    public static AnimationClip Read(string json, string fallbackName)
    {
        var root = JsonValues.ParseObject(json, "a clip");
        // The indexer gives null both for a missing member and for a JSON null, so either one
        // selects the fallback.
        var clip = new AnimationClip(root["name"] is { } name ? JsonValues.String(name, "name") : fallbackName);
        if (root["wrapMode"] is { } wrap)
        {
            var text = JsonValues.String(wrap, "wrapMode");
            // TryParse also takes numeric text; IsDefined refuses numbers that match no member.
            clip.WrapMode = Enum.TryParse<WrapMode>(text, ignoreCase: false, out var mode) && Enum.IsDefined(mode)
                ? mode
                : throw new AssetFormatException($"wrapMode: '{text}' is not Once, Loop or ClampForever");
        }
        if (root["curves"] is { } curvesNode)
        {
            var curves = JsonValues.Array(curvesNode, "curves");
            for (int i = 0; i < curves.Count; i++) clip.AddCurve(ReadCurve(curves[i], $"curves[{i}]"));
        }
        // The stated length can extend the clip but not cut it: if clip.Length is 2, a "length" of
        // 1.5 leaves 2 and 3 gives 3.
        if (root["length"] is { } length) clip.Length = MathF.Max(clip.Length, (float)JsonValues.Number(length, "length"));
        return clip;
    }

    private static ClipCurve ReadCurve(JsonNode? node, string where)
    {
        var curve = JsonValues.Object(node, where);
        var path = curve["path"] is { } p ? JsonValues.String(p, $"{where}.path") : "";
        // "blendShape.Smile" gives BlendShape with the shape "Smile"; a bare "blendShape." is
        // refused because no shape name follows. Matching is case-sensitive.
        var propertyText = JsonValues.String(curve["property"], $"{where}.property");
        (CurveProperty property, string? shape) = propertyText switch
        {
            "localPosition" => (CurveProperty.LocalPosition, null),
            "localRotation" => (CurveProperty.LocalRotation, null),
            "localScale" => (CurveProperty.LocalScale, (string?)null),
            _ when propertyText.StartsWith(BlendShapePrefix, StringComparison.Ordinal) && propertyText.Length > BlendShapePrefix.Length
                => (CurveProperty.BlendShape, propertyText[BlendShapePrefix.Length..]),
            _ => throw new AssetFormatException($"{where}.property: '{propertyText}' is not localPosition, localRotation, localScale or blendShape.<name>"),
        };
        // A curve without "interpolation" is linear.
        var interpolation = curve["interpolation"] is { } i ? JsonValues.String(i, $"{where}.interpolation") switch
        {
            "linear" => CurveInterpolation.Linear,
            "spherical" => CurveInterpolation.Spherical,
            "step" => CurveInterpolation.Step,
            var other => throw new AssetFormatException($"{where}.interpolation: '{other}' is not linear, spherical or step"),
        } : CurveInterpolation.Linear;
        var times = ReadNumbers(curve["times"], $"{where}.times");
        var values = ReadNumbers(curve["values"], $"{where}.values");
        try
        {
            // Arguments the constructor rejects are rethrown as a format error, so the caller
            // handles one exception type and sees which curve failed.
            return new ClipCurve(path, property, times, values, interpolation, shape);
        }
        catch (ArgumentException e)
        {
            throw new AssetFormatException($"{where}: {e.Message}", e);
        }
    }

    private static float[] ReadNumbers(JsonNode? node, string where)
    {
        var array = JsonValues.Array(node, where);
        var numbers = new float[array.Count];
        for (int i = 0; i < numbers.Length; i++)
        {
            numbers[i] = (float)JsonValues.Number(array[i], $"{where}[{i}]");
            // Checked after the cast, because a number such as 1e39 is finite as a double but
            // becomes infinity as a float.
            if (!float.IsFinite(numbers[i])) throw new AssetFormatException($"{where}[{i}]: not a finite number");
        }
        return numbers;
    }
}
