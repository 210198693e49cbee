using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A bone table in memory: per face-shape key the bones it moves, each with its row of keyframes.</summary>
/// <remarks>
/// A table text has one bone per line: the key, the bone id (a node name, or a path below the model), then ten numbers
/// per keyframe (position x y z, scale x y z, rotation x y z w). Tokens are cut at every single space. Main thread only.
/// </remarks>
public sealed class FaceCustomTable
{
    public const string TAG = "FaceCustomTable";

    /// <summary>Tokens of a line with a key, a bone id and one keyframe's first number: fewer is not a bone.</summary>
    private const int MIN_TOKENS = 11;

    /// <summary>The keys, in the order they were read.</summary>
    public readonly Dictionary<string, OnePreface> prefaceMap = new(StringComparer.Ordinal);

    /// <summary>True once a reading was attempted, whether it succeeded or not.</summary>
    public bool isInit;

    /// <summary>Reads a bone table text into <see cref="prefaceMap"/>.</summary>
    /// <returns>False when a token is not a number or the text is absent; what was read before the failing line stays.</returns>
    public bool initWithContent(string? content)
    {
        try
        {
            if (content is null) throw new ArgumentNullException(nameof(content), "the table text is absent");
            foreach (var line in content.Split('\n'))
            {
                if (line.Trim().Length == 0) continue;
                var tokens = line.Split(' ');
                if (tokens.Length < MIN_TOKENS)
                {
                    KLog.w(TAG, "item error: " + line + ", size: " + tokens.Length);
                    continue;
                }
                if (!prefaceMap.TryGetValue(tokens[0], out var preface)) prefaceMap[tokens[0]] = preface = new OnePreface(tokens[0]);
                var bone = new OneBone(tokens[1]);
                // A trailing group of fewer than ten tokens is no keyframe.
                for (int start = 2; start + OneBoneFrame.VALUE_COUNT - 1 < tokens.Length; start += OneBoneFrame.VALUE_COUNT)
                    bone.addFrame(OneBoneFrame.Parse(tokens, start));
                preface.addBone(bone);
            }
            return true;
        }
        catch (Exception failure) when (failure is FormatException or ArgumentNullException)
        {
            KLog.w(TAG, "table init with content error: " + failure.Message);
            return false;
        }
        finally
        {
            isInit = true;
        }
    }

    /// <summary>Loads the text asset at the asset path <paramref name="path"/> and reads it.</summary>
    /// <returns>False when the asset is missing or its text does not read.</returns>
    public bool init(string path)
    {
        KLog.d(TAG, "load face shape: " + path);
        var asset = KavoResourcesProvider.getResources().LoadFromFile<TextAsset>(path);
        if (asset is null)
        {
            KLog.w(TAG, "table init error: no text asset at " + path);
            isInit = true;
            return false;
        }
        return initWithContent(asset.Text);
    }
}
