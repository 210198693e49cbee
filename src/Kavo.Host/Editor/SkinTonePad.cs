using System.Numerics;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>The colours of the skin-colour pad: at each point, the mix of the model's skin levels the skin combiner makes
/// of that point.</summary>
internal sealed class SkinTonePad
{
    private static readonly string[] LevelTextures = ["face_skin_0.png", "face_skin_1.png", "face_skin_2.png", "face_skin_3.png"];

    private readonly Vector3[] _levels;

    private SkinTonePad(Vector3[] levels) => _levels = levels;

    /// <summary>Whether the pad shows the model's own skin levels (else a plain ramp from light to dark).</summary>
    public bool FromModel { get; private init; }

    /// <summary>The average colour of each skin level texture next to the model in its bundle.</summary>
    public static SkinTonePad Of(string? modelPath)
    {
        var levels = new Vector3[LevelTextures.Length];
        bool fromModel = true;
        for (int i = 0; i < levels.Length; i++)
        {
            if (Level(modelPath, LevelTextures[i]) is { } texture)
            {
                levels[i] = Average(texture.RawPixels);
                continue;
            }
            fromModel = false;
            levels[i] = Vector3.Lerp(new Vector3(0.95f, 0.82f, 0.72f), new Vector3(0.35f, 0.22f, 0.15f), i / 3f);
        }
        return new SkinTonePad(levels) { FromModel = fromModel };
    }

    private static Texture2D? Level(string? modelPath, string name)
    {
        if (string.IsNullOrEmpty(modelPath)) return null;
        var resources = KavoResourcesProvider.getResources();
        return resources.GetFilePath(modelPath, name) is { } path ? resources.LoadFromFile<Texture2D>(path) : null;
    }

    /// <summary>The skin colour of the pad point (x right, y down, each 0 to 1).</summary>
    public Vector3 At(float x, float y)
    {
        var position = SkinPosition.FromCoordinates(x, y);
        return Vector3.Lerp(_levels[position.SourceLevel], _levels[position.DestinationLevel], position.Scale);
    }

    private static Vector3 Average(ReadOnlySpan<byte> rgba)
    {
        long r = 0, g = 0, b = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            r += rgba[i];
            g += rgba[i + 1];
            b += rgba[i + 2];
        }
        float n = Math.Max(1, rgba.Length / 4) * 255f;
        return new Vector3(r / n, g / n, b / n);
    }
}
