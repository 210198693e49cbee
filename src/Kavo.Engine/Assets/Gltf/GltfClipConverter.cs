/*
 * Turns each animation of a glTF model into one AnimationClip, made of curves that name their node
 * by path. Convert walks the animations and their channels, and AddChannel finds the engine node
 * and picks the property. Add then writes one curve for a translation, rotation or scale, while
 * AddWeights writes one curve per blend shape. The node map must be complete before Convert runs,
 * and renderers with their meshes must already be on the nodes, because AddWeights reads blend
 * shape counts and names from them.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Kavo.Engine.Assets;

/// <summary>Converts glTF animations into clips whose curves address nodes by path from the template root.</summary>
/// <remarks>
/// Translation, rotation, scale and weights channels; LINEAR (spherical for rotations) and STEP; CUBICSPLINE
/// is read as linear through its values. A channel whose node is not part of the template is skipped.
/// </remarks>
internal static class GltfClipConverter
{
    public static List<AnimationClip> Convert(ModelRoot model, IReadOnlyDictionary<GltfNode, Node> nodes, Node root, ImportContext context)
    {
        var clips = new List<AnimationClip>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var animation in model.LogicalAnimations)
        {
            var clip = new AnimationClip(string.IsNullOrEmpty(animation.Name) ? $"clip{animation.LogicalIndex}" : animation.Name);
            // A repeated name is only warned about; the clip is still added to the result.
            if (!names.Add(clip.Name)) context.Warn($"a second animation is named '{clip.Name}'; only the first is addressable by that name");
            foreach (var channel in animation.Channels)
            {
                try
                {
                    // Reading a sampler makes the library decode buffer data, so damaged accessors
                    // surface here as general exceptions. They are rethrown with the clip and
                    // channel that caused them.
                    AddChannel(clip, channel, nodes, root, context);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NotSupportedException or NotImplementedException)
                {
                    throw new AssetFormatException($"animation '{clip.Name}' channel {channel.LogicalIndex}: {e.Message}", e);
                }
            }
            clips.Add(clip);
        }
        return clips;
    }

    private static void AddChannel(AnimationClip clip, AnimationChannel channel, IReadOnlyDictionary<GltfNode, Node> nodes, Node root, ImportContext context)
    {
        if (channel.TargetNode is not { } target || !nodes.TryGetValue(target, out var node))
        {
            context.Warn($"animation '{clip.Name}' channel {channel.LogicalIndex} targets no node of the template; skipped");
            return;
        }
        // The root animates itself under the empty path; other nodes get their path relative to
        // it.
        var path = node == root ? "" : node.GetPathFrom(root);
        switch (channel.TargetNodePath)
        {
            case PropertyPath.translation:
                Add(clip, path, CurveProperty.LocalPosition, channel.GetTranslationSampler(), Handedness.Point, Flatten, rotation: false);
                break;
            case PropertyPath.rotation:
                Add(clip, path, CurveProperty.LocalRotation, channel.GetRotationSampler(), Handedness.Rotation, Flatten, rotation: true);
                break;
            case PropertyPath.scale:
                // Scale is passed through unchanged: mirroring an axis to change handedness alters
                // positions and rotations, but not the size along each axis.
                Add(clip, path, CurveProperty.LocalScale, channel.GetScaleSampler(), v => v, Flatten, rotation: false);
                break;
            case PropertyPath.weights:
                AddWeights(clip, path, node, channel.GetMorphSampler(), context);
                break;
            default:
                context.Warn($"animation '{clip.Name}' channel {channel.LogicalIndex} animates '{channel.TargetNodePath}'; skipped");
                break;
        }
    }

    /// <summary>
    /// Packs the keys into flat arrays: key i has its time at times[i] and its components at i * 3
    /// for vectors or i * 4 for quaternions. The type of T selects the Flatten overload at the
    /// call.
    /// </summary>
    private static void Add<T>(AnimationClip clip, string path, CurveProperty property, IAnimationSampler<T> sampler,
        Func<T, T> convert, Action<T, List<float>> flatten, bool rotation)
    {
        var keys = Keys(sampler);
        var times = new float[keys.Count];
        // Four floats per key is the larger of the two layouts, so the list does not have to grow.
        var values = new List<float>(keys.Count * 4);
        for (int i = 0; i < keys.Count; i++)
        {
            times[i] = keys[i].Time;
            flatten(convert(keys[i].Value), values);
        }
        // Checked after conversion and before the curve is made, so no curve is built from NaN or
        // infinity.
        RequireFinite(times, values, clip.Name);
        clip.AddCurve(new ClipCurve(path, property, times, values.ToArray(), Interpolation(sampler.InterpolationMode, rotation)));
    }

    private static void AddWeights(AnimationClip clip, string path, Node node, IAnimationSampler<float[]> sampler, ImportContext context)
    {
        // Without blend shapes there is nothing for the weights to drive, so the channel is
        // dropped with a warning instead of failing the import.
        var mesh = node.GetComponent<SkinnedMeshRenderer>()?.SharedMesh;
        if (mesh is null || mesh.BlendShapeCount == 0)
        {
            context.Warn($"animation '{clip.Name}' animates weights of node '{path}', which has no blend shapes; skipped");
            return;
        }
        var keys = Keys(sampler);
        var times = keys.Select(k => k.Time).ToArray();
        var interpolation = Interpolation(sampler.InterpolationMode, rotation: false);
        // glTF stores the weights of all targets together in each key, whereas a curve here drives
        // one shape. The loop picks out one column per shape, and the curves have the same key
        // times.
        for (int shape = 0; shape < mesh.BlendShapeCount; shape++)
        {
            var values = new float[keys.Count];
            for (int i = 0; i < keys.Count; i++)
                values[i] = shape < keys[i].Value.Length ? keys[i].Value[shape] * 100f : 0f;
            RequireFinite(times, values, clip.Name);
            clip.AddCurve(new ClipCurve(path, CurveProperty.BlendShape, times, values, interpolation, mesh.GetBlendShapeName(shape)));
        }
    }

    private static List<(float Time, T Value)> Keys<T>(IAnimationSampler<T> sampler) =>
        sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value)).ToList()
            : sampler.GetLinearKeys().ToList();

    /// <summary>
    /// CUBICSPLINE lands in the default arm together with LINEAR, so rotations of either mode are
    /// interpolated spherically.
    /// </summary>
    private static CurveInterpolation Interpolation(AnimationInterpolationMode mode, bool rotation) => mode switch
    {
        AnimationInterpolationMode.STEP => CurveInterpolation.Step,
        _ => rotation ? CurveInterpolation.Spherical : CurveInterpolation.Linear,
    };

    private static void Flatten(Vector3 v, List<float> values)
    {
        values.Add(v.X);
        values.Add(v.Y);
        values.Add(v.Z);
    }

    private static void Flatten(Quaternion q, List<float> values)
    {
        values.Add(q.X);
        values.Add(q.Y);
        values.Add(q.Z);
        values.Add(q.W);
    }

    private static void RequireFinite(float[] times, IEnumerable<float> values, string clip)
    {
        if (!times.All(float.IsFinite) || !values.All(float.IsFinite))
            throw new AssetFormatException($"animation '{clip}' has a key time or value that is not finite");
    }
}
